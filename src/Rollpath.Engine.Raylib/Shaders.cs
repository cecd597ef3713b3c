/*
 * Holds the source text of three shader pairs, each a vertex stage and the fragment stage it
 * feeds: lit surfaces, the sky and the shine sweep. Within a pair, the out variables of the vertex
 * stage must match the in variables of the fragment stage in name and type, or the program does
 * not link. Names such as vertexPosition, mvp, matModel, texture0 and colDiffuse are the ones
 * raylib binds by default. The other uniforms are found by name too, so renaming one also means
 * changing the code that sets it.
 */
namespace Rollpath.Engine.Raylib;

/// <summary>GLSL 330 sources of the backend's shaders.</summary>
internal static class Shaders
{
    /// <summary>Ambient plus one directional light, an optional highlight and rim, vertex colour, texture with tiling and
    /// offset, saturation, fog.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 mainTexST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * mainTexST.xy + mainTexST.zw;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Works in a fixed order: lighting, saturation, then fog, so the fog colour itself is not
    /// desaturated. lightDir runs from the light towards the surface, hence the minus, and must
    /// have unit length because it is not normalised here. Highlight and rim also raise alpha, so
    /// they show on transparent surfaces. With lit at 0, only saturation and fog apply. The fog
    /// factor is the share of surface colour kept: in mode 1 with fogParams.y = 10 and fogParams.z
    /// = 50, a distance of 30 gives 20 / 40 = 0.5.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 matColor;
        uniform float saturation;
        uniform int lit;
        uniform vec3 specularParams;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec4 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * matColor * fragColor;
            vec3 c = base.rgb;
            float alpha = base.a;
            if (lit != 0)
            {
                vec3 n = normalize(fragNormal);
                float ndl = max(dot(n, -lightDir), 0.0);
                c = base.rgb * (ambient + lightColor * ndl);
                // specularParams: strength, shininess, rim (material "_Specular", "_Shininess", "_Rim")
                vec3 toEye = normalize(viewPos - fragPosition);
                if (specularParams.x > 0.0 && ndl > 0.0)
                {
                    float s = pow(max(dot(n, normalize(toEye - lightDir)), 0.0), max(specularParams.y, 1.0)) * specularParams.x;
                    c += lightColor * s;
                    alpha = min(1.0, alpha + s);
                }
                if (specularParams.z > 0.0)
                {
                    float f = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * specularParams.z;
                    c = mix(c, vec3(1.0), f * 0.5);
                    alpha = min(1.0, alpha + f);
                }
            }
            float g = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(g), c, saturation);
            if (fogMode != 0)
            {
                float d = length(fragPosition - viewPos);
                float f = 1.0;
                if (fogMode == 1) f = clamp((fogParams.z - d) / max(fogParams.z - fogParams.y, 0.0001), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.x * d);
                else f = exp(-(fogParams.x * d) * (fogParams.x * d));
                c = mix(fogColor.rgb, c, f);
            }
            finalColor = vec4(c, alpha);
        }
        """;

    /// <summary>Full-screen sky: the quad's positions are clip-space corners; the view ray picks a gradient colour.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        out vec3 viewRay;
        void main()
        {
            viewRay = camForward + camRight * vertexPosition.x + camUp * vertexPosition.y;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The ray is normalised per pixel, so y is the sine of its elevation, from -1 to 1. Both
    /// branches give the horizon colour at y = 0, so the halves meet without a seam, and the lower
    /// one negates y because pow is undefined for a negative base. The exponent must be above 0 for
    /// the same reason at y = 0. An exponent of 0.5 at y = 0.25 gives 0.5, halfway to the top
    /// colour.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 viewRay;
        uniform vec4 topColor;
        uniform vec4 horizonColor;
        uniform vec4 bottomColor;
        uniform float exponent;
        out vec4 finalColor;
        void main()
        {
            float y = normalize(viewRay).y;
            vec3 c;
            if (y >= 0.0) c = mix(horizonColor.rgb, topColor.rgb, pow(y, exponent));
            else c = mix(horizonColor.rgb, bottomColor.rgb, pow(-y, exponent));
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>A sprite with a shine sweep: a slanted white band crosses it from left (time 0) to right (time 1).</summary>
    public const string ShineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Dividing by uvRect (minimum in xy, maximum in zw) gives a position from 0 to 1 within the
    /// sprite even when it is part of a larger texture; the rectangle must not be empty. d also
    /// runs from 0 to 1, with s.y adding the slant. The centre travels from -w to 1 + w, so the
    /// band is off the sprite at both ends. With width 0.2 and time 0.5 the centre is 0.5 and the
    /// band fades out at 0.4 and 0.6. Alpha is left alone, so transparent pixels stay so.
    /// </summary>
    public const string ShineFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform float shineTime;
        uniform float shineWidth;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 s = (fragTexCoord - uvRect.xy) / (uvRect.zw - uvRect.xy);
            float d = (s.x + 0.5 * s.y) / 1.5;
            float w = max(shineWidth, 0.001);
            float centre = mix(-w, 1.0 + w, shineTime);
            float band = 1.0 - smoothstep(0.0, 0.5 * w, abs(d - centre));
            finalColor = vec4(mix(base.rgb, vec3(1.0), 0.8 * band), base.a);
        }
        """;
}
