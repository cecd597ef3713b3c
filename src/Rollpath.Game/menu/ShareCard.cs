/*
 * Renders a result card to a PNG file in one synchronous call. The static TakeScreenshotInstant
 * splits the time, works out the points and passes them to the registered instance. That instance
 * fills its texts and images, renders its camera once into a temporary texture, reads the pixels
 * back and writes them to disk. Awake registers the first live card and destroys a later one, and
 * without a registered card the static call does nothing.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>
/// The share card: a 990 × 612 picture of a result (level, time, points, new-record mark) rendered by its own
/// camera and written as "share_screenshot.png" in the data folder.
/// </summary>
public partial class ShareScreenshot : Component
{
    public const string screenshotFileName = "share_screenshot.png";
    public static ShareScreenshot? instance;

    public Color grayColor = new(0.3515625f, 0.3515625f, 0.3515625f, 1f);
    public Camera? cam;
    public Text? levelNumberText;
    public Text?[] levelTimeText = new Text?[3];
    public Image?[] pointsImage = new Image?[5];
    public Image? newRecordImage;
    public bool hasScreenshot;
    public int width = 990;
    public int height = 612;

    public static string FilePath => DataFolder.path + "/" + screenshotFileName;

    protected override void Awake()
    {
        if (cam is not null) cam.enabled = false;
        if (instance is not null && instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // A surplus card destroyed by Awake also ends up here; without this check it would
        // unregister the card that is still in use.
        if (instance != this) return;
        instance = null;
        screenshotImagePath = "";
    }

    public static void TakeScreenshotInstant(int levelNumber, float levelTime, bool isRecord)
    {
        if (instance is null || !instance.IsAlive()) return;
        Utils.GetSplitedTime(levelTime, out int m, out int s, out int h);
        int points = Economy.GetNumberOfPointsForTime(levelNumber, levelTime);
        instance.TakeScreenShotIInstant(levelNumber.ToString(CultureInfo.InvariantCulture), m, s, h, points, isRecord);
    }

    public void TakeScreenShotIInstant(string levelNumber, int m, int s, int h, int points, bool isRecord)
    {
        if (cam is null || !cam.IsAlive()) return;
        cam.enabled = true;
        if (levelNumberText is not null) levelNumberText.text = levelNumber;
        int[] parts = { m, s, h };
        for (int i = 0; i < levelTimeText.Length && i < parts.Length; i++)
            if (levelTimeText[i] is { } t) t.text = parts[i].ToString("D2", CultureInfo.InvariantCulture);
        // With 3 points the images 0 to 2 turn white and 3 and 4 turn gray.
        for (int k = 0; k < pointsImage.Length; k++)
            if (pointsImage[k] is { } img) img.color = k < points ? Color.white : grayColor;
        newRecordImage?.gameObject.SetActive(isRecord);

        var previous = RenderTexture.active;
        var target = new RenderTexture(width, height);
        cam.targetTexture = target;
        // ReadPixels copies from the active render texture, so the target must be active until the
        // pixels are read; the previous one is put back afterwards.
        RenderTexture.active = target;
        cam.Render();
        var picture = new Texture2D(width, height);
        picture.ReadPixels(0, 0, width, height, 0, 0);
        picture.Apply();
        cam.targetTexture = null;
        RenderTexture.active = previous;
        hasScreenshot = true;
        cam.enabled = false;
        try
        {
            var path = FilePath;
            Directory.CreateDirectory(DataFolder.path);
            // Writing beside the real file and then moving it over keeps the last complete picture
            // if the write fails. The path is published after the move, so it does not point to a
            // half-written file.
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, picture.EncodeToPNG());
            File.Move(temp, path, overwrite: true);
            screenshotImagePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Share card could not be written: " + e.Message);
        }
        Destroy(target);
        Destroy(picture);
    }
}
