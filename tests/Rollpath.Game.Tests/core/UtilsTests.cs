/*
 * Tests the static `Utils` helpers in groups: rounding and text codecs, screen and touch queries,
 * colours, geometry with directory listing, and layers. Most cases are tables of input and
 * expected output, so a row documents one edge of a helper's behaviour. Some helpers depend on
 * process-wide or thread-wide state, such as the current culture, `Screen`, `Input` and the stored
 * touch limit. Tests touching the culture wrap themselves in `CultureScope`, and the screen tests
 * reset their statics before and after each case. Bad text is expected to give a neutral value and
 * a log line rather than an exception, so those tests capture the log before the call.
 */
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>Sets the current culture for the life of the scope.</summary>
sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture that was
    /// current before the switch, and `Dispose` can put it back.
    /// </summary>
    readonly CultureInfo saved = CultureInfo.CurrentCulture;
    public CultureScope(string name) { CultureInfo.CurrentCulture = new CultureInfo(name); }
    public void Dispose() => CultureInfo.CurrentCulture = saved;
}

public class UtilsCodecTests
{
    static void Near(Vector3 e, Vector3 a, float tol = 1e-5f) =>
        Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    /// <summary>
    /// Exact halves go to the even neighbour: 0.125 at two decimals is 12.5 hundredths, which
    /// becomes 12 and so 0.12. A negative count rounds left of the point, as with 1234.5 to tens
    /// giving 1230.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(-3.5f, 0, -4f)]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(0.375f, 2, 0.38f)]
    [InlineData(1.005f, 2, 1f)]
    [InlineData(1.26f, 1, 1.3f)]
    [InlineData(-1.26f, 1, -1.3f)]
    [InlineData(-0.001f, 2, 0f)]
    [InlineData(1234.5f, -1, 1230f)]
    [InlineData(3e38f, 5, 3e38f)] // the scaled value overflows: nothing left to round
    public void RoundFloatRoundsHalvesToEven(float number, int decimals, float expected) =>
        Assert.Equal(expected, Utils.RoundFloat(number, decimals));

    /// <summary>
    /// The argument is not a plain count of decimals: 1 rounds to steps of 0.1, but 2 rounds to
    /// steps of 0.05. So 1.23 is 24.6 steps, which rounds to 25 and gives 1.25, while 1.22 is 24.4
    /// steps and gives 1.2.
    /// </summary>
    [Theory]
    [InlineData(1.27f, 2, 1.25f)]
    [InlineData(1.23f, 2, 1.25f)]
    [InlineData(1.22f, 2, 1.2f)]
    [InlineData(1.26f, 1, 1.3f)]
    [InlineData(0.025f, 2, 0f)]  // exact half of a step goes to the even neighbour
    [InlineData(1.27f, 0, 1.27f)] // no step: unchanged
    public void RoundZecimalsRoundsToSteps(float number, int zecimals, float expected) =>
        Assert.Equal(expected, Utils.roundZecimals(number, zecimals), 5);

    [Fact]
    public void VectorRoundingAndClampWorkPerComponent()
    {
        Near(new Vector3(1.25f, -0.1f, 2f), Utils.roundZecimals(new Vector3(1.27f, -0.12f, 2.01f), 2));
        Assert.Equal(new Vector3(1.23f, -0.12f, 0f), Utils.RoundVector3(new Vector3(1.234f, -0.1249f, 0.004f), 2));
        Assert.Equal(new Vector3(0, 5, 10),
            Utils.ClampVector3(new Vector3(-1, 5, 11), new Vector3(0, 0, 0), new Vector3(10, 10, 10)));
    }

    /// <summary>
    /// The rows fix three rules. A float contributes about seven significant digits and the rest is
    /// padded with zeros, so 1234.56789 ends in 56800. A value that rounds to zero loses its minus
    /// sign. Large values are written out in full, without an exponent.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -0.25f, 2f, 2, "1.50;-0.25;2.00")]
    [InlineData(1234.56789f, 123.456789f, 0f, 5, "1234.56800;123.45680;0.00000")]
    [InlineData(-0.001f, 0.004f, -0.006f, 2, "0.00;0.00;-0.01")]
    [InlineData(2.5f, 3.5f, -2.5f, 0, "2;4;-2")]
    [InlineData(1e30f, 0f, 0f, 1, "1000000000000000000000000000000.0;0.0;0.0")]
    public void Vector3ToStringWritesFixedPointDigits(float x, float y, float z, int decimals, string expected) =>
        Assert.Equal(expected, Utils.Vector3ToString(new Vector3(x, y, z), decimals));

    [Fact]
    public void QuaternionTextPutsWFirst()
    {
        Assert.Equal("1.00000;0.00000;0.00000;0.00000", Utils.QuaternionToString(Quaternion.Identity, 5));
        var q = Utils.StringToQuaternion("0.5;1;2;3");
        // The constructor takes x, y, z, w, while the text starts with w, so the leading 0.5 ends
        // up last.
        Assert.Equal(new Quaternion(1, 2, 3, 0.5f), q);
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    public void TextIsInvariantAndReadsBackUnderAnyCulture(string culture)
    {
        // These cultures differ in decimal separator or minus sign; text written under one of them
        // must still be the invariant form.
        using var _ = new CultureScope(culture);
        var v = new Vector3(1.5f, -0.25f, 2f);
        string text = Utils.Vector3ToString(v, 2);
        Assert.Equal("1.50;-0.25;2.00", text);
        Assert.Equal(v, Utils.StringToVector3(text));

        var q = Quaternion.Normalize(new Quaternion(0.1f, -0.2f, 0.3f, 0.9f));
        var back = Utils.StringToQuaternion(Utils.QuaternionToString(q, 5));
        // The text holds only five decimals, so the rotation comes back within a tolerance and not
        // exactly.
        Assert.True(MathF.Abs(back.X - q.X) < 1e-5f && MathF.Abs(back.W - q.W) < 1e-5f);
    }

    [Fact]
    public void DecimalCommaTextOfTheCurrentCultureIsStillRead()
    {
        using var _ = new CultureScope("de-DE");
        // The comma is accepted here because it is the decimal separator of the current culture;
        // under en-US the same style of text is refused.
        Assert.Equal(new Vector3(1.5f, -0.25f, 2f), Utils.StringToVector3("1,50;-0,25;2,00"));
    }

    [Fact]
    public void ReaderTakesWhiteSpaceSignsAndExponents() =>
        Assert.Equal(new Vector3(1, -20, 3), Utils.StringToVector3(" 1 ;-2e1;+3"));

    /// <summary>
    /// A vector needs exactly three finite numbers. A trailing separator adds a fourth, empty
    /// field, and 1e40 is beyond the range of a float.
    /// </summary>
    [Theory]
    [InlineData("1;2")]
    [InlineData("1;2;3;")]
    [InlineData("")]
    [InlineData("a;b;c")]
    [InlineData("1;;3")]
    [InlineData("NaN;0;0")]
    [InlineData("1e40;0;0")]
    [InlineData("1,5;0;0")] // a decimal comma under a decimal-point culture is no number (never 15)
    [InlineData(null)]
    public void BadVectorTextLogsAndGivesZero(string? text)
    {
        // Fixes the decimal point, so that the "1,5" row fails whatever culture the machine runs
        // under.
        using var _ = new CultureScope("en-US");
        using var log = Log.Capture();
        Assert.Equal(Vector3.Zero, Utils.StringToVector3(text!));
        // Joining a null string adds nothing, so for the null row the expected message is the bare
        // prefix.
        Assert.Contains("StringToVector3 Failed:" + text, log.Texts);
    }

    [Theory]
    [InlineData("1;0;0")]
    [InlineData("1;0;0;0;0")]
    [InlineData("1;x;0;0")]
    [InlineData(null)]
    public void BadRotationTextLogsAndGivesIdentity(string? text)
    {
        using var log = Log.Capture();
        // The fallback is the identity, a valid rotation that turns nothing, and not four zeros.
        Assert.Equal(Quaternion.Identity, Utils.StringToQuaternion(text!));
        Assert.Contains("StringToQuaternion Failed:" + text, log.Texts);
    }

    /// <summary>
    /// Rounding to hundredths comes before splitting, so the carry reaches the minutes: 59.999
    /// becomes 60.00 and gives 1, 0, 0, never 60 seconds. NaN gives zeros.
    /// </summary>
    [Theory]
    [InlineData(75.456f, 1, 15, 46)]
    [InlineData(59.999f, 1, 0, 0)]
    [InlineData(0f, 0, 0, 0)]
    [InlineData(3599.99f, 59, 59, 99)]
    [InlineData(125.5f, 2, 5, 50)]
    [InlineData(61.005f, 1, 1, 0)]
    [InlineData(float.NaN, 0, 0, 0)]
    public void GetSplitedTimeSplitsRoundedTime(float time, int m, int s, int h)
    {
        Utils.GetSplitedTime(time, out int minutes, out int seconds, out int hundreds);
        Assert.Equal((m, s, h), (minutes, seconds, hundreds));
    }

    /// <summary>
    /// The fields are days, hours, minutes, seconds and, only when not zero, milliseconds. A
    /// negative span carries the sign on each non-zero field: -90 seconds is -1 minute and -30
    /// seconds.
    /// </summary>
    public static TheoryData<TimeSpan, string> Spans => new()
    {
        { new TimeSpan(1, 2, 3, 4), "1,2,3,4" },
        { new TimeSpan(1, 2, 3, 4, 250), "1,2,3,4,250" },
        { TimeSpan.FromSeconds(-90), "0,0,-1,-30" },
        { TimeSpan.Zero, "0,0,0,0" },
        { TimeSpan.FromDays(400), "400,0,0,0" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void TimeSpanTextRoundTrips(TimeSpan span, string text)
    {
        using var _ = new CultureScope("sv-SE"); // its minus sign is not "-"
        Assert.Equal(text, Utils.EncodeTimeSpan(span));
        Assert.True(Utils.DecodeTimeSpan(text, out var back));
        Assert.Equal(span, back);
    }

    /// <summary>
    /// Four fields are required. A fifth counts as milliseconds and must be a number, while later
    /// ones are ignored even when unreadable. Fields may exceed their usual range and carry over:
    /// 1500 milliseconds become 1 second and 500 milliseconds.
    /// </summary>
    [Theory]
    [InlineData("0,0,90,0", true, 0, 0, 90, 0, 0)]
    [InlineData("1,2,3,4,5,6", true, 1, 2, 3, 4, 0)]
    [InlineData("1,2,3,4,5,x", true, 1, 2, 3, 4, 0)]
    [InlineData(" -1 ,+2,0,0", true, -1, 2, 0, 0, 0)]
    [InlineData("0,0,0,0,1500", true, 0, 0, 0, 1, 500)]
    [InlineData("0,0,15", false, 0, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0, 0, 0)]
    [InlineData("a,0,0,0", false, 0, 0, 0, 0, 0)]
    [InlineData("1,2,3,4,x", false, 0, 0, 0, 0, 0)]
    [InlineData("1.5,0,0,0", false, 0, 0, 0, 0, 0)]
    [InlineData("2147483647,0,0,0", false, 0, 0, 0, 0, 0)] // beyond the span's range
    public void DecodeTimeSpanReadsFieldsTolerantly(string? text, bool ok, int d, int h, int m, int s, int ms)
    {
        Assert.Equal(ok, Utils.DecodeTimeSpan(text!, out var span));
        // The failing rows expect a zero span in the out parameter, so a caller that ignores the
        // result gets no partly read value.
        Assert.Equal(new TimeSpan(d, h, m, s, ms), span);
    }

    [Fact]
    public void CorruptTimeSpanFieldLogs()
    {
        using var log = Log.Capture();
        Assert.False(Utils.DecodeTimeSpan("1,x,0,0", out _));
        Assert.True(log.Contains("DecodeTimeSpan Failed:1,x,0,0"));
    }

    /// <summary>
    /// Empty items between or after separators are skipped without harm. A bad item makes the
    /// result false but does not stop the reading: in the last row the 5 minutes after the bad item
    /// are still returned.
    /// </summary>
    [Theory]
    [InlineData("0,1,0,0||0,0,30,0", true, new[] { 60, 30 })]
    [InlineData("", true, new int[0])]
    [InlineData(null, true, new int[0])]
    [InlineData("0,1,0,0|0,1", false, new[] { 60 })]
    [InlineData("0,1,0,0|x,0,0,0|0,0,5,0|", false, new[] { 60, 5 })]
    public void DecodeTimeSpanListKeepsEveryDecodedItem(string? text, bool ok, int[] minutes)
    {
        Assert.Equal(ok, Utils.DecodeTimeSpanList(text!, out var list, '|'));
        Assert.Equal(minutes.Select(m => TimeSpan.FromMinutes(m)), list);
    }

    [Fact]
    public void EncodeTimeSpanListJoinsWithTheSeparator()
    {
        Assert.Equal("", Utils.EncodeTimeSpanList(new List<TimeSpan>(), '|'));
        var list = new List<TimeSpan> { TimeSpan.FromHours(1), TimeSpan.FromMilliseconds(30250) };
        string text = Utils.EncodeTimeSpanList(list, '|');
        // The 30250 milliseconds split into 30 seconds and a fifth field of 250; the whole hour is
        // written with four fields.
        Assert.Equal("0,1,0,0|0,0,0,30,250", text);
        Assert.True(Utils.DecodeTimeSpanList(text, out var back, '|'));
        Assert.Equal(list, back);
    }
}

public class UtilsScreenTests : IDisposable
{
    static void Near(Vector3 e, Vector3 a, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    /// <summary>
    /// Runs on both sides of each case because `Screen`, `Input` and the stored touch limit are
    /// static: a value left behind would change the results of later tests.
    /// </summary>
    public UtilsScreenTests() => Reset();
    public void Dispose() => Reset();

    static void Reset()
    {
        Screen.Set(Screen.DefaultWidth, Screen.DefaultHeight, Screen.DefaultDpi);
        Input.Reset();
        Utils.screenTouchLimit = 1000f;
    }

    [Fact]
    public void ConstantsHaveTheirSinglePrecisionValues()
    {
        Assert.Equal(1.3333334f, Utils.ipadRatio);
        Assert.Equal(1.7777778f, Utils.iphone5Ratio169);
        Assert.Equal(750f / 326f, Utils.iPhone6ScreenSize);
    }

    [Fact]
    public void TouchLimitIsStoredAsComputedAndReturnedAtLeast75()
    {
        // With false nothing is computed: the stored limit is returned, here the 1000 set by the
        // reset.
        Assert.Equal(1000f, Utils.GetScreenTouchLimit(false, 60));

        Screen.Set(1334, 750, 326);
        Assert.Equal(150f, Utils.GetScreenTouchLimit(true, 60), 4);
        // The limit falls as the frame rate rises: 150 at 60 frames per second becomes 150 * 60 /
        // 150 = 60.
        Assert.Equal(75f, Utils.GetScreenTouchLimit(true, 150)); // computed 60, answered as 75 ...
        Assert.Equal(60f, Utils.screenTouchLimit, 4);             // ... and stored as 60
        // Reads the stored 60 and lifts it to 75, so the minimum applies to the answer on this
        // path as well.
        Assert.Equal(75f, Utils.GetScreenTouchLimit(false, 60));

        Screen.Set(2000, 1125, 326); // 1.5 times as tall
        Assert.Equal(112.78f, Utils.GetScreenTouchLimit(true, 60), 2);
        // Half the frame rate doubles the limit, from 112.78 to 225.56.
        Assert.Equal(225.56f, Utils.GetScreenTouchLimit(true, 30), 2);
        Assert.Equal(112.78f, Utils.GetScreenTouchLimit(true, 0), 2); // no frame rate: the reference one

        Screen.Set(2000, 1125, 0); // no density
        Assert.Equal(1000f, Utils.GetScreenTouchLimit(true, 60));
    }

    /// <summary>
    /// With a usable density the factor is 326 divided by it, so 163 gives 2. Otherwise it is 750
    /// divided by the height. A density of 1500 counts as unusable, so the last row gives 750 /
    /// 1500 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 720, 750f / 720f)]
    [InlineData(326f, 720, 1f)]
    [InlineData(163f, 720, 2f)]
    [InlineData(1500f, 1500, 0.5f)]
    public void TouchMultiplierUsesDensityOrHeight(float dpi, int height, float expected)
    {
        Screen.Set(1280, height, dpi);
        Assert.Equal(expected, Utils.GetScreenTouchMultiplier(), 5);
    }

    /// <summary>
    /// The two helpers treat the ends differently: 100 and 1500 are reported as they are but do not
    /// count as available. Beyond them 160 is reported.
    /// </summary>
    [Theory]
    [InlineData(100f, false, 100f)]
    [InlineData(1500f, false, 1500f)]
    [InlineData(99f, false, 160f)]
    [InlineData(1501f, false, 160f)]
    [InlineData(326f, true, 326f)]
    [InlineData(0f, false, 160f)]
    public void DensityBounds(float dpi, bool available, float reported)
    {
        Screen.Set(1280, 720, dpi);
        Assert.Equal(available, Utils.isDPIAvailable());
        Assert.Equal(reported, Utils.GetDPI());
    }

    /// <summary>
    /// Width divided by height picks the type: about 1.78 is iphone5, 1.5 is iphone and 1.33 is
    /// ipad. Portrait sizes match none of them. Within a type the pixel size decides retina, since
    /// the density is 96 in all rows, and an unknown type gets an empty suffix.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, "iphone5", true, "~iphone5@2x")]
    [InlineData(1136, 640, "iphone5", true, "~iphone5@2x")]
    [InlineData(480, 300, "unknown", false, "")] // 1.6 itself is outside the open range
    [InlineData(960, 640, "iphone", true, "~iphone@2x")]
    [InlineData(480, 320, "iphone", false, "~iphone")]
    [InlineData(1024, 768, "ipad", false, "~ipad")]
    [InlineData(2048, 1536, "ipad", true, "~ipad@2x")]
    [InlineData(720, 1280, "unknown", false, "")]
    [InlineData(2000, 1000, "unknown", false, "")]
    public void DeviceTypeFromAspect(int w, int h, string type, bool retina, string suffix)
    {
        Screen.Set(w, h, 96);
        Assert.Equal(type, Utils.getDeviceType());
        Assert.Equal(retina, Utils.isRetinaDevice());
        Assert.Equal(suffix, Utils.getFileNameDeviceSuffix());
    }

    [Theory]
    [InlineData(2048, 1536, "@4x")]
    [InlineData(1024, 768, "@2x")]
    [InlineData(960, 640, "@2x")]
    [InlineData(480, 320, "@1x")]
    [InlineData(720, 1280, "@1x")]
    public void MultiplierSuffix(int w, int h, string expected)
    {
        Screen.Set(w, h, 96);
        Assert.Equal(expected, Utils.NO_USE_getFileNameMultiplierDeviceSuffix());
    }

    [Fact]
    public void FileNameSuffixesAreStripped()
    {
        Assert.Equal("logo", Utils.stripFileNameDeviceSuffix("logo~iphone5@2x"));
        // The suffix is removed from the middle of the name, so the extension after it survives.
        Assert.Equal("a.png", Utils.stripFileNameDeviceSuffix("a~ipad@2x.png"));
        // Each multiplier mark is cut out, wherever it stands, and not just the last one.
        Assert.Equal("ab", Utils.stripFileNameMultiplierDeviceSuffix("a@1x@4xb@2x"));
    }

    [Fact]
    public void HighResMeansWiderThan1366()
    {
        Assert.False(Utils.isHighResDevice());
        // One pixel above the bound, which itself is not included.
        Screen.Set(1367, 768, 96);
        Assert.True(Utils.isHighResDevice());
    }

    [Fact]
    public void TouchReadersPreferTouchesThenTheMouse()
    {
        Assert.Equal(Vector3.Zero, Utils.getTouchPositionVector3(0));
        Assert.Equal(0, Utils.getTouchCount());

        var frame = new InputFrame { mousePosition = new Vector2(5, 6) };
        frame.mouseHeld[1] = true;
        // The button has to be held in one applied frame before the next can count as its release;
        // a lone frame with the button up would give no position.
        Input.Apply(frame, 0.016f);
        frame.mouseHeld[1] = false;
        Input.Apply(frame, 0.016f);                 // button 1 released this frame
        // The index selects the mouse button when there are no touches. The released button 1
        // still gives the pointer position, while the idle button 0 gives zero.
        Assert.Equal(new Vector3(5, 6, 0), Utils.getTouchPositionVector3(1));
        Assert.Equal(Vector3.Zero, Utils.getTouchPositionVector3(0));
        Assert.Equal(0, Utils.getTouchCount()); // only a held button 0 counts
        frame.mouseHeld[0] = true;
        Input.Apply(frame, 0.016f);
        Assert.Equal(1, Utils.getTouchCount());

        frame.contacts.Add((3, new Vector2(10, 20), false));
        frame.contacts.Add((7, new Vector2(30, 40), false));
        Input.Apply(frame, 0.016f);
        // Contacts replace the mouse altogether: index 0 is now the first contact, and the count
        // is 2 although button 0 is still held.
        Assert.Equal(new Vector3(10, 20, 0), Utils.getTouchPositionVector3(0));
        Assert.Equal(2, Utils.getTouchCount());
        // This lookup goes by finger id, not by index: 7 belongs to the second contact.
        Assert.True(Utils.getTouchForFingerId(7, out var t));
        Assert.Equal(new Vector2(30, 40), t.position);
        Assert.False(Utils.getTouchForFingerId(5, out t));
        Assert.Equal(default, t);
    }

    [Fact]
    public void ScreenPointOnPlaneUsesTheReportedDistance()
    {
        var ground = new Plane(Vector3.UnitY, 0f);
        Func<Vector3, Ray> down = p => new Ray(new Vector3(p.X, 10, p.Y), new Vector3(0, -1, 1));
        // The ray starts at (2, 10, 3) and gains as much in z as it loses in height, so it reaches
        // the ground at z = 3 + 10 = 13.
        Near(new Vector3(2, 0, 13), Utils.getScreenPointOnPlane(new Vector3(2, 3, 0), ground, down));
        // Behind the camera: the point at the negative distance.
        Func<Vector3, Ray> up = p => new Ray(new Vector3(0, 10, 0), Vector3.UnitY);
        Near(Vector3.Zero, Utils.getScreenPointOnPlane(Vector3.Zero, ground, up));
        // Parallel: distance 0, the ray's origin.
        Func<Vector3, Ray> level = p => new Ray(new Vector3(1, 10, 2), Vector3.UnitX);
        Near(new Vector3(1, 10, 2), Utils.getScreenPointOnPlane(Vector3.Zero, ground, level));
    }
}

public class UtilsColourTests
{
    static void Near(Color e, Color a) =>
        Assert.True(MathF.Abs(e.r - a.r) < 1e-5f && MathF.Abs(e.g - a.g) < 1e-5f && MathF.Abs(e.b - a.b) < 1e-5f
            && MathF.Abs(e.a - a.a) < 1e-5f, $"expected {e}, got {a}");

    [Fact]
    public void AlphaLightenAndDesaturate()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), Utils.SetAlpha(new Color(0.1f, 0.2f, 0.3f, 1f), 0.4f));
        // Each colour channel moves towards 1 by the given share of what is left: 0.5 becomes 0.5
        // + 0.5 * 0.5 = 0.75. Alpha is kept.
        Near(new Color(0.95f, 0.75f, 0.75f, 1), Utils.lightenColor(new Color(0.9f, 0.5f, 0.5f, 1), 0.5f));
        var c = new Color(0.9f, 0.5f, 0.2f, 0.7f);
        // Red would become 0.9 + 0.1 * 1.5 = 1.05, and one channel passing 1 leaves the whole
        // colour as it was.
        Assert.Equal(c, Utils.lightenColor(c, 1.5f)); // would pass 1: unchanged
        Assert.Equal(c, Utils.DesaturateColor(c, 0));
        // Grey is weighted 0.3 red, 0.6 green and 0.1 blue, here 0.27 + 0.3 + 0.02 = 0.59. An
        // amount of 1 replaces the colour channels with it and an amount of 0 changes nothing.
        float grey = 0.3f * 0.9f + 0.6f * 0.5f + 0.1f * 0.2f;
        Near(new Color(grey, grey, grey, 0.7f), Utils.DesaturateColor(c, 1));
    }

    /// <summary>
    /// Each 60 degrees of hue is one sector, with one channel moving between its low and high
    /// value. At 30 degrees with saturation 0.5 and value 0.8, the high is 0.8, the low 0.4 and
    /// green lies halfway at 0.6. Negative hues wrap, so -120 equals 240.
    /// </summary>
    [Theory]
    [InlineData(120f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(60f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(240f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(300f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(330f, 1f, 1f, 1f, 0f, 0.5f)]
    [InlineData(360f, 1f, 1f, 1f, 0f, 0f)]  // a full turn is red again
    [InlineData(-120f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(30f, 0.5f, 0.8f, 0.8f, 0.6f, 0.4f)]
    public void ColorFromHSVPicksTheSector(float h, float s, float v, float r, float g, float b) =>
        Near(new Color(r, g, b, 0.25f), Utils.ColorFromHSV(h, s, v, 0.25f));

    [Fact]
    public void IntAndHexCodecs()
    {
        var c = new Color32(255, 128, 0, 255);
        Assert.Equal("FF8000", Utils.ColorToHex(c));
        Assert.Equal(c, Utils.HexToColor("FF8000"));
        Assert.Equal(new Color32(0x0a, 0xbc, 0xde, 255), Utils.HexToColor("0abcdeFF"));
        Assert.Equal(0xFF8000, Utils.ColorToInt(c));
        var d = new Color32(12, 34, 56, 78);
        // Neither the integer nor the hex text carries alpha: the 78 is lost and reading gives
        // 255.
        Assert.Equal(new Color32(12, 34, 56, 255), Utils.IntToColor(Utils.ColorToInt(d)));
        Assert.Equal("0C2238", Utils.ColorToHex(d));
    }

    /// <summary>
    /// Too few digits, digits that are not hexadecimal, a leading # and missing text all take the
    /// same fallback.
    /// </summary>
    [Theory]
    [InlineData("FF80")]
    [InlineData("GG8000")]
    [InlineData("#FF8000")]
    [InlineData("")]
    [InlineData(null)]
    public void BadHexLogsAndGivesOpaqueBlack(string? hex)
    {
        using var log = Log.Capture();
        Assert.Equal(new Color32(0, 0, 0, 255), Utils.HexToColor(hex!));
        Assert.True(log.Contains("HexToColor Failed:"));
    }
}

public class UtilsGeometryTests
{
    static void Near(Vector3 e, Vector3 a, float tol = 1e-5f) =>
        Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Fact]
    public void BoundsEqualityAndCopy()
    {
        var a = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        // The bounds are compared with a small tolerance: a difference of 0.000009 passes and one
        // of 0.00002 does not.
        Assert.True(Utils.AreEqualBounds(a, new Bounds(new Vector3(1, 2, 3.000009f), new Vector3(4, 5, 6))));
        Assert.False(Utils.AreEqualBounds(a, new Bounds(new Vector3(1, 2, 3.00002f), new Vector3(4, 5, 6))));
        Assert.False(Utils.AreEqualBounds(a, new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6.1f))));
        var copy = Utils.CopyOfBounds(a);
        Assert.Equal(a.center, copy.center);
        Assert.Equal(a.extents, copy.extents);
        Assert.Equal(MathF.Sqrt(16 + 25 + 36), Utils.GetBoundsDiagonal(a), 5);
    }

    /// <summary>
    /// "Out" places the box beyond the target's edge, "In" places it inside against that edge. On x
    /// the target spans 8 to 12 and the box reaches 1 to each side, so the centres are 8 - 1 = 7, 8
    /// + 1 = 9, 12 - 1 = 11 and 12 + 1 = 13.
    /// </summary>
    [Theory]
    [InlineData("XLeftOut", 0, 7f)]
    [InlineData("XLeftIn", 0, 9f)]
    [InlineData("XCenter", 0, 10f)]
    [InlineData("XRightIn", 0, 11f)]
    [InlineData("XRightOut", 0, 13f)]
    [InlineData("YLeftOut", 1, 15f)]
    [InlineData("YLeftIn", 1, 19f)]
    [InlineData("YCenter", 1, 20f)]
    [InlineData("YRightIn", 1, 21f)]
    [InlineData("YRightOut", 1, 25f)]
    [InlineData("ZLeftOut", 2, 25f)]
    [InlineData("ZLeftIn", 2, 27f)]
    [InlineData("ZCenter", 2, 30f)]
    [InlineData("ZRightIn", 2, 33f)]
    [InlineData("ZRightOut", 2, 35f)]
    public void AlignmentSetsOneAxisAndKeepsTheOthers(string mode, int axis, float expected)
    {
        // The method is found by name at run time, so renaming one of them breaks this test
        // without a compile error.
        var op = typeof(Utils).GetMethod("GetPositionAlign" + mode)!;
        // align: extents (1, 2, 1) at (-5, 6, 7); alignTo: extents (2, 3, 4) at (10, 20, 30).
        var align = new Bounds(new Vector3(-5, 6, 7), new Vector3(2, 4, 2));
        var to = new Bounds(new Vector3(10, 20, 30), new Vector3(4, 6, 8));
        var want = align.center;
        if (axis == 0) want.X = expected; else if (axis == 1) want.Y = expected; else want.Z = expected;
        Assert.Equal(want, (Vector3)op.Invoke(null, new object[] { align, to })!);
    }

    /// <summary>
    /// A quarter turn swaps two sizes, and an odd sum of the two would move the edges between whole
    /// and half units. In the first row y would span -0.5 to 0.5; the shift of 0.5 makes it 0 to 1,
    /// back on whole units as before the turn, and z stays on halves.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1, 90, 0, 0, 1, 1, 2, 0, 0.5f, 0.5f)] // y + z = 3, odd, z above y: +0.5
    [InlineData(1, 2, 1, 0, 90, 0, 1, 2, 1, 0, 0, 0)]       // x + z = 2: unmoved
    [InlineData(2, 1, 1, 0, 90, 0, 1, 1, 2, -0.5f, 0, -0.5f)] // x + z = 3, x not above z after the turn: -0.5
    [InlineData(1, 1, 2, 0, 90, 0, 2, 1, 1, 0.5f, 0, 0.5f)]   // x + z = 3, x above z after the turn: +0.5
    [InlineData(2, 1, 1, 0, 0, 90, 1, 2, 1, -0.5f, -0.5f, 0)] // x + y = 3, x not above y after the turn
    [InlineData(1, 2, 3, 0, 0, 0, 1, 2, 3, 0, 0, 0)]
    public void Rotate90BoundsKeepsTheBoxOnTheGrid(float sx, float sy, float sz, float rx, float ry, float rz,
        float ex, float ey, float ez, float cx, float cy, float cz)
    {
        var r = Utils.Rotate90Bounds(new Bounds(Vector3.Zero, new Vector3(sx, sy, sz)), new Vector3(rx, ry, rz));
        Near(new Vector3(ex, ey, ez), r.size);
        Near(new Vector3(cx, cy, cz), r.center);
    }

    [Fact]
    public void DistanceToRayIsFromTheWholeLine()
    {
        var ray = new Ray(new Vector3(1, 0, 0), new Vector3(0, 0, 5));
        // The point lies behind the ray's origin, and its distance is still measured to the
        // endless line: 3, not the longer way to the origin. The direction's length of 5 does not
        // scale the result.
        Assert.Equal(3f, Utils.DistanceToRay(new Vector3(1, 3, -10), ray), 5);
        // A ray without direction is treated as a point, so the answer is the distance to its
        // origin.
        Assert.Equal(5f, Utils.DistanceToRay(new Vector3(3, 4, 0), new Ray(Vector3.Zero, Vector3.Zero)), 5);
    }

    [Fact]
    public void DirectoryListingShowsSizesInMegabytes()
    {
        // The listing is compared as exact text, so the decimal point has to be fixed.
        using var _ = new CultureScope("en-US");
        string root = Path.Combine(Path.GetTempPath(), "utils-list-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "sub"));
            File.WriteAllBytes(Path.Combine(root, "a.bin"), new byte[1500]);
            File.WriteAllBytes(Path.Combine(root, "sub", "b.bin"), new byte[250000]);
            string name = Path.GetFileName(root);
            // Folders come before files and are indented one tab per level. A folder's size covers
            // only the files directly in it, so the root shows 0.0015 and leaves out the 0.25 of
            // its subfolder. A megabyte is 1,000,000 bytes here.
            Assert.Equal(
                $"\t{name} : files size = 0.0015 MB\n" +
                "\t\tsub : files size = 0.2500 MB\n" +
                "\t\t\tb.bin : size = 0.2500 MB\n" +
                "\t\ta.bin : size = 0.0015 MB\n",
                Utils.ListDirectory(root));

            string missing = Path.Combine(root, "none");
            string text = Utils.ListDirectory(missing);
            // A missing folder gives some text instead of an exception; its wording is left open,
            // and only the absence of a listing is checked.
            Assert.NotEqual("", text);
            Assert.DoesNotContain("files size", text);
            Assert.Equal(text, Utils.outputListDir);
        }
        finally
        {
            // Runs even when a check fails, so no test folder is left in the temporary directory.
            Directory.Delete(root, true);
        }
    }
}

public class UtilsLayerTests : IDisposable
{
    /// <summary>
    /// The tests create game objects, so each one gets its own host and disposes it at the end.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    [Fact]
    public void LayerMaskTestIgnoresLayer31()
    {
        var go = new GameObject("x");
        for (int layer = 0; layer < 32; layer++)
        {
            go.layer = layer;
            // The mask -1 has all 32 bits set, yet layer 31 is expected to answer false.
            Assert.Equal(layer < 31, Utils.IsInLayerMask(go, -1));
            Assert.Equal(layer == 5, Utils.IsInLayerMask(go, 1 << 5));
        }
        Assert.False(Utils.IsInLayerMask(null!, -1));
    }

    [Fact]
    public void ChangeLayerRecursiveStopsAtAnObjectAlreadyOnTheLayer()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.transform.SetParent(parent.transform);
        grandchild.transform.SetParent(child.transform);
        // The child is already on the target layer and the grandchild is not, which shows whether
        // the walk goes on past a matching object.
        child.layer = 8;
        grandchild.layer = 2;

        Utils.ChangeLayerRecursive(parent, 8);
        Assert.Equal(8, parent.layer);
        Assert.Equal(8, child.layer);
        Assert.Equal(2, grandchild.layer); // its parent was already on 8

        Utils.ChangeLayerRecursive(parent, 8); // already there: children untouched
        Assert.Equal(2, grandchild.layer);

        Utils.ChangeLayerRecursive(parent, 3);
        // Layer 3 differs from the layers of all three objects, so nothing stops the walk and it
        // reaches the grandchild.
        Assert.Equal((3, 3, 3), (parent.layer, child.layer, grandchild.layer));

        Utils.ChangeLayerRecursive(null!, 3); // missing: nothing happens
        // Layers run from 0 to 31; with 40 the parent keeps its layer.
        Utils.ChangeLayerRecursive(parent, 40);
        Assert.Equal(3, parent.layer);
    }
}
