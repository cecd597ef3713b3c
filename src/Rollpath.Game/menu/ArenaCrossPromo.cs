using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The strip's last page: a promotion of another game with a button that follows its link.</summary>
public class ArenaCrossPromo : Arena
{
    /// <summary>Added to the Go label's width for the button's.</summary>
    public const float goButtonPadding = 130f;

    public Image? gradient;
    public Image? logo;
    public Image? logoTitle;
    public Button? goButton;
    public Text? goLabel;
    /// <summary>The page counts as fully visible while this marker overlaps the view.</summary>
    public Image? fullyVisibleMarker;
    [NonSerialized] public RectTransform? goButtonRect;

    public override void Init()
    {
        lockedAspect = false;
        arenaNumber = -1;
        gameObject.name = "Arena Cross Promo";
        goButtonRect = goButton?.rectTransform;
    }

    public override void SetParenting()
    {
        MoveToLayer(titleLabel, 2)?.SetAsFirstSibling();
        MoveToLayer(gradient, 0);
        MoveToLayer(logo, 1);
        MoveToLayer(logoTitle, 1);
        MoveToLayer(goButton?.targetGraphic, 3);
    }

    public override void UpdateVisibility()
    {
        SetDrawn(titleLabel, isVisible);
        SetDrawn(gradient, isVisible);
        SetDrawn(logo, isVisible);
        SetDrawn(logoTitle, isVisible);
        goButton?.targetGraphic?.gameObject.SetActive(isVisible);
    }

    public override void UpdateAspect()
    {
        if (goLabel is null) return;
        goLabel.text = RemoteVariables.crossPromoButtonLabel;
        var rt = goButtonRect ?? goButton?.rectTransform;
        if (rt is not null) rt.sizeDelta = new Vector2(goLabel.preferredWidth + goButtonPadding, rt.sizeDelta.Y);
    }

    public bool IsFullyVisible() =>
        fullyVisibleMarker is not null && scrollLevels?.scrollController is { } sc && sc.IsItemVisible(fullyVisibleMarker.rectTransform);

    public void OnGo()
    {
        Audio.PlaySoundButton();
        DialogCrossPromo.TakeAction();
    }
}
