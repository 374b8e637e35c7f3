using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game;

/// <summary>Stores the progress in the second save slot.</summary>
public sealed class DebugSaveButton : Behaviour
{
    public void OnSaveButton()
    {
        Sound.Play(Scene, Clip.SystemButtonTap);
        DebugSaveSlot.Save(Engine.Preferences);
    }
}

/// <summary>Restores the progress from the second save slot and goes to the title; the menu closes.</summary>
public sealed class DebugLoadButton : Behaviour
{
    public SceneObject? m_MenuBoardObj;

    public void OnLoadButton()
    {
        Sound.Play(Scene, Clip.SystemButtonTap);
        DebugSaveSlot.Load(Engine.Preferences);
        Ui.ShowTitle(Scene);
        if (m_MenuBoardObj != null) Engine.Messages.Send(m_MenuBoardObj, "DestroyBoard");
    }
}

/// <summary>Shows or hides the tap areas of the screens created from now on.</summary>
public sealed class DispButtonAreaButton : Behaviour
{
    public void OnDispButtonAreaButton() => App.ToggleButtonAreas(Scene);
}

/// <summary>A tap area outside the screens that follows the tap-area switch when it is created.</summary>
public sealed class DebugColorForButton : Behaviour
{
    protected override void Awake()
    {
        var image = SceneObject.GetBehaviour<Image>();
        if (image != null) image.Color = Settings.ShowButtonAreas ? ScreenButton.DebugAreaColor : ScreenButton.HiddenAreaColor;
    }
}
