using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>An in-game display with a bar built beside it (not under it): the bar shows and hides with it.</summary>
public abstract class BarDisplay : GenericDialog
{
    public Image? slider;
    public Image? sliderBg;

    public override void Show()
    {
        base.Show();
        ShowBar(true);
    }

    public override void Hide()
    {
        base.Hide();
        ShowBar(false);
    }

    void ShowBar(bool shown)
    {
        slider?.gameObject.SetActive(shown);
        sliderBg?.gameObject.SetActive(shown);
    }
}
