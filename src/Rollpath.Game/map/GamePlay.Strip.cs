using Rollpath.Engine;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>One marker of the map strip: locked below the current map, animated on it.</summary>
public class LevelUI : Component
{
    public int id;
    public Sprite? sp_lock;
    public Sprite? sp_Curent;
    /// <summary>The marker's animation; switched on and off.</summary>
    public Component? level;
    public Text? txtlevel;
    public Image? imglevel;

    public void Loadata()
    {
        int index = GameUI.Existing?.index ?? 0;
        if (Game.gameState == GameState.ReadyToStart)
        {
            SetAnimation(true);
            if (imglevel is not null && imglevel.IsAlive()) imglevel.sprite = sp_Curent;
            if (txtlevel is not null && txtlevel.IsAlive()) txtlevel.gameObject.SetActive(true);
            SetAnimation(false);
            if (id < index)
            {
                if (imglevel is not null && imglevel.IsAlive()) imglevel.sprite = sp_lock;
            }
            else if (id == index) SetAnimation(true);
        }
        else
        {
            SetAnimation(false);
            if (id == index && txtlevel is not null && txtlevel.IsAlive()) txtlevel.gameObject.SetActive(false);
        }
    }

    void SetAnimation(bool on)
    {
        if (level is not null && level.IsAlive()) level.enabled = on;
    }
}

/// <summary>A scene marker of the player's panel; it does nothing.</summary>
public class PlayerInfoView : Component { }
