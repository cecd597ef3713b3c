using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>A level slot's button: a tap chooses its level on the screen controller.</summary>
public class ButtonLevel : Component
{
    public Button? button;
    public RectTransform? rectTransform;
    public int levelNumber = -1;
    public GameMode gameMode = GameMode.Unknown;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        rectTransform ??= GetComponent<RectTransform>();
        button?.onClick.AddListener(OnButton);
    }

    public void OnButton()
    {
        if (!enabled) return;
        UserInterface.GetInstance()?.OnLevelTap(levelNumber, gameMode);
    }
}
