/*
 * Sets up a headless engine host for UI tests and gives them helpers to build rectangles, add
 * graphics and send taps. The constructor gets the host's UI system, sets the screen size, then
 * builds a canvas whose root rectangle parents what a test adds. Disposing the fixture disposes
 * the host.
 */
using System.Numerics;
using Rollpath.Engine.UI;

namespace Rollpath.Engine.Tests.UI;

/// <summary>A headless host with one overlay canvas scaled from 1280×720 by height.</summary>
public class UIFixture : IDisposable
{
    public readonly HeadlessHost host = HeadlessHost.Create();
    public readonly UISystem ui;
    public readonly Canvas canvas;

    public UIFixture(float width = 1280, float height = 720)
    {
        ui = UISystem.For(host.engine);
        ui.screenSize = new Vector2(width, height);
        var go = new GameObject("Canvas");
        canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = 1f;
    }

    public RectTransform root => canvas.rectTransform;

    public void Dispose() => host.Dispose();

    public static RectTransform Rect(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot;
        rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A full-parent rectangle with an image.</summary>
    public static T Add<T>(string name, RectTransform parent, Vector2 center, Vector2 size) where T : Graphic
    {
        // Both anchors sit on the parent's (0, 0) corner and the pivot is the middle, so the
        // centre is measured from that corner: centre (100, 50) with size (40, 20) spans x 80 to
        // 120 and y 40 to 60.
        var rt = Rect(name, parent, new(0, 0), new(0, 0), new(0.5f, 0.5f), center, size);
        return rt.gameObject.AddComponent<T>();
    }

    public void Tap(Vector2 p, int id = 0)
    {
        ui.PointerDown(id, p);
        ui.PointerUp(id, p);
        host.Step();
    }
}

/// <summary>Writes every pointer event it gets into a journal.</summary>
public class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Static, so all probes write to one list in the order events arrive across objects, and
    /// entries from an earlier test stay until the list is cleared.
    /// </summary>
    public static readonly List<string> journal = new();
    public void OnPointerDown(PointerEventData e) => journal.Add($"{name}.down");
    public void OnPointerUp(PointerEventData e) => journal.Add($"{name}.up");
    public void OnPointerClick(PointerEventData e) => journal.Add($"{name}.click");
}
