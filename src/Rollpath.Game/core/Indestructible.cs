using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Keeps one copy of a named object across scene loads: the first copy takes the name followed by
/// <see cref="suffix"/> and survives; a later copy finding it removes itself.
/// </summary>
public class Indestructible : Component
{
    public string suffix = "_INDESTRUCTIBLE_";

    protected override void Start()
    {
        var baseName = string.IsNullOrEmpty(suffix) ? gameObject.name : gameObject.name.Replace(suffix, "");
        var kept = baseName + suffix;
        // an object already carrying the suffix must not take itself for the surviving copy
        foreach (var t in FindObjectsOfType<Transform>())
        {
            if (t.gameObject == gameObject || t.gameObject.name != kept) continue;
            Destroy(gameObject);
            return;
        }
        if (transform.parent is null) DontDestroyOnLoad(gameObject);
        else Log.Warning($"Indestructible \"{gameObject.name}\" is not a root object and will not survive scene loads");
        gameObject.name = kept;
    }
}

/// <summary>Keeps exactly one object of its name: a later one removes itself when it is created.</summary>
public class OnlyOne : Component
{
    protected override void Awake()
    {
        var own = gameObject.name;
        gameObject.name = "tmp";
        if (GameObject.Find(own) is not null)
        {
            Destroy(gameObject);
            return;
        }
        gameObject.name = own;
    }
}
