using Moonlit.Platform;

namespace Moonlit.Game.UI;

/// <summary>A title button: a tap sound, a punch of its child "Image", then its action; one press at a time.</summary>
public abstract class BoardOpeningButton : Behaviour
{
    public bool m_OnButton;

    protected void Press(Action then)
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.Tap);
        ButtonPress.Punch(this, SceneObject.FindChild("Image"), ButtonPress.BoardPunch, () =>
        {
            m_OnButton = false;
            then();
        });
    }
}

/// <summary>Start while no game exists; continue and the start/continue toggle while one does.</summary>
public sealed class TitleButtonObj : Behaviour
{
    public SceneObject? m_StartButtonObj;
    public SceneObject? m_LoadButtonObj;
    public SceneObject? m_MoveButtonObj;
    /// <summary>The toggle's captions: the choice a tap on it brings up.</summary>
    public SceneObject? m_MoveStartLabelObj;
    public SceneObject? m_MoveLoadLabelObj;

    protected override void OnEnable()
    {
        bool noGame = Progress.SaveGameOn == Const.SaveGame.DATA_NASHI;
        m_StartButtonObj?.SetActive(noGame);
        m_LoadButtonObj?.SetActive(!noGame);
        m_MoveButtonObj?.SetActive(!noGame);
        ShowMoveLabel();
    }

    public void OnMoveButton()
    {
        Sound.Play(Scene, Clip.SystemButtonTap);
        bool startShown = m_StartButtonObj?.ActiveSelf ?? false;
        m_StartButtonObj?.SetActive(!startShown);
        m_LoadButtonObj?.SetActive(startShown);
        ShowMoveLabel();
    }

    private void ShowMoveLabel()
    {
        bool startShown = m_StartButtonObj?.ActiveSelf ?? false;
        m_MoveStartLabelObj?.SetActive(!startShown);
        m_MoveLoadLabelObj?.SetActive(startShown);
    }
}

/// <summary>Japanese title artwork and captions for Japanese, the other-language ones for everyone else.</summary>
public sealed class TitleUIObj : Behaviour
{
    public SceneObject? m_TitleObj;
    public SceneObject? m_EngTitleObj;
    public SceneObject? m_StartButtonTextJPNObj;
    public SceneObject? m_StartButtonTextENGObj;
    public SceneObject? m_LoadButtonTextJPNObj;
    public SceneObject? m_LoadButtonTextENGObj;

    protected override void OnEnable() => SetLocalize();

    public void SetLocalize()
    {
        bool jp = Settings.Language == Const.Language.JAPANESE;
        m_TitleObj?.SetActive(jp);
        m_StartButtonTextJPNObj?.SetActive(jp);
        m_LoadButtonTextJPNObj?.SetActive(jp);
        m_EngTitleObj?.SetActive(!jp);
        m_StartButtonTextENGObj?.SetActive(!jp);
        m_LoadButtonTextENGObj?.SetActive(!jp);
    }
}

public sealed class StartButton : Behaviour
{
    private bool m_OnButton;

    public void OnStartButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.Tap);
        ButtonPress.Punch(this, SceneObject, ButtonPress.TitlePunch, () =>
        {
            m_OnButton = false;
            if (Progress.SaveGameOn == Const.SaveGame.DATA_NASHI)
            {
                NewGame.MarkGameExists();
                Ui.StartGameScene(Scene);
            }
            else Ui.ShowNewGameConfirmBoard(Scene);
        });
    }
}

public sealed class LoadGameButton : Behaviour
{
    private bool m_OnButton;

    public void OnLoadGameButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.Tap);
        // The saved state has been in memory since start-up; play resumes from it.
        ButtonPress.Punch(this, SceneObject, ButtonPress.TitlePunch, () =>
        {
            Ui.StartGameScene(Scene);
            m_OnButton = false;
        });
    }
}

internal static class NewGame
{
    public static void MarkGameExists()
    {
        Progress.SaveGameOn = Const.SaveGame.DATA_ARI;
        var prefs = GameContext.Preferences;
        prefs.SetInt(Const.StorageKey.SaveGameOn, Progress.SaveGameOn);
        prefs.Save();
    }
}

/// <summary>Asks before a new game wipes the one in progress.</summary>
public sealed class NewGameKakuninBoard : Behaviour
{
    public SceneObject? m_CheckButtonObj;
    public SceneObject? m_CloseButtonObj;
    public SceneObject? m_Text1Obj;
    public SceneObject? m_Text2Obj;
    public SceneObject? m_ARTextImage1Obj;
    public SceneObject? m_ARTextImage2Obj;
    private bool m_OnButton;

    protected override void Awake()
    {
        bool ar = Settings.Language == Const.Language.ARABIC;
        m_Text1Obj?.SetActive(!ar);
        m_Text2Obj?.SetActive(!ar);
        m_ARTextImage1Obj?.SetActive(ar);
        m_ARTextImage2Obj?.SetActive(ar);
    }

    public void OnCheckButton()
    {
        if (m_OnButton) return;
        Sound.Play(Scene, Clip.Tap);
        m_OnButton = true;
        ButtonPress.Punch(this, m_CheckButtonObj, ButtonPress.BoardPunch, () =>
        {
            App.DeleteGame(Scene);
            NewGame.MarkGameExists();
            Ui.StartGameScene(Scene);
            SceneObject.Destroy();
        });
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        Sound.Play(Scene, Clip.SystemButtonTap);
        m_OnButton = true;
        ButtonPress.Punch(this, m_CloseButtonObj, ButtonPress.BoardPunch, () => SceneObject.Destroy());
    }
}

/// <summary>The game screen's menu button; ignored while the camera moves.</summary>
public sealed class MenuButton : Behaviour
{
    private bool m_OnButton;

    public void OnMenuButton()
    {
        if (Progress.MoveLocked || m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        Ui.ShowMenuBoard(Scene);
        m_OnButton = false;
    }
}

/// <summary>A button whose picture says whether sound is on: shown when enabled and on "SetButtonImage".</summary>
public abstract class SoundImageButton : Behaviour
{
    public SceneObject? m_OnImageObj;
    public SceneObject? m_OffImageObj;

    protected override void OnEnable() => SetButtonImage();

    public void SetButtonImage()
    {
        bool on = Settings.SoundOn == Const.Sound.SOUND_ON;
        m_OnImageObj?.SetActive(on);
        m_OffImageObj?.SetActive(!on);
    }
}

/// <summary>The game screen's sound button: opens the sound board; its picture follows the mute switch.</summary>
public sealed class MenuMusicButton : SoundImageButton
{
    private bool m_OnButton;

    public void OnMusicButton()
    {
        if (Progress.MoveLocked || m_OnButton) return;
        m_OnButton = true;
        Sound.Play(Scene, Clip.SystemButtonTap);
        Ui.ShowSoundBoard(Scene);
        m_OnButton = false;
    }
}
