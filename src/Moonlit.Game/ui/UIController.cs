/*
 * Switches the interface between faces by turning scene objects on and off, moving the main camera
 * and creating board templates. DispTitle, DispGamePlay and DispGameClear each leave one of three
 * root objects active, record it in Face and go through ShowTitleShot, which hands drawing from
 * one camera to the other. InitUI sets positions for two screen shapes, and DispGameClear may
 * afterwards move the clear buttons again to suit the banner. Board requests end in CreateBoard,
 * which hangs a template under one of two canvases. What a hint or zoom board hides comes back
 * only through the matching restore call.
 */
using System.Numerics;
using Moonlit.Platform;
using Moonlit.Platform.Sequences;

namespace Moonlit.Game.UI;

/// <summary>
/// Switches between the title, game-play and clear faces, lays the interface out for the screen shape and
/// creates every board. Boards destroy themselves; nothing here keeps a reference to one.
/// </summary>
public sealed class UIController : Behaviour
{
    /// <summary>
    /// The roots of the three faces. Each face method sets all three, so it works from whichever
    /// face was showing before; a root that is null is skipped.
    /// </summary>
    public SceneObject? m_TitleUIObj;
    public SceneObject? m_GameObj;
    public SceneObject? m_ClearObj;
    public SceneObject? m_GameButtonGroupObj;
    /// <summary>
    /// Its direct children are the screens; the zoom-board code hides what lies under each of them,
    /// while UnDispMenuButton switches off the whole canvas.
    /// </summary>
    public SceneObject? m_PanelWallCanvasObj;
    public SceneObject? m_LockImageObj;
    /// <summary>
    /// Menus, hints, answers and advert boards hang here, while zoomed items, memos and books hang
    /// under itemCanvasParent. AnyBoardOpen looks at both.
    /// </summary>
    public SceneObject? canvasParent;
    public SceneObject? itemCanvasParent;

    /// <summary>
    /// Template names, checked against Engine.Templates when a board is asked for, so a wrong name
    /// shows up as a logged error at that moment and not at start.
    /// </summary>
    public string m_MenuBoardProto = "Boards/MenuBoard";
    public string m_HowToPlayBoardProto = "Boards/HowToPlayBoard";
    public string m_LanguageBoardProto = "Boards/LanguageBoard";
    public string m_SoundBoardProto = "Boards/SoundBoard";
    public string m_ZoomItemBoardProto = "Boards/ZoomItemBoard";
    public string m_ZoomMemoBoardProto = "Boards/ZoomMemoBoard";
    public string m_ZoomBookBoardProto = "Boards/ZoomBookBoard";
    public string m_WatchAdsBoardProto = "Boards/WatchAdsBoard";
    public string m_WatchAdsAnswerBoardProto = "Boards/WatchAdsAnswerBoard";
    public string m_NewGameKakuninBoardProto = "Boards/NewGameKakuninBoard";
    public string m_HintBoardProto = "Boards/HintBoard";
    public string m_AnswerBoardProto = "Boards/AnswerBoard";
    public string m_ErrorAdsBoardProto = "Boards/ErrorAdsBoard";

    public SceneObject? m_TitleObj;
    public SceneObject? m_ARTitleObj;
    public SceneObject? m_TitleButtonObj;
    public SceneObject? m_TitleMenuButtonObj;
    public SceneObject? m_MyAdsBannerButtonObj;
    public SceneObject? m_TitleStudioBannerButtonObj;

    public SceneObject? m_MenuObj;
    public SceneObject? m_MoveButtonObj;
    public SceneObject? m_ItemObj;
    public SceneObject? m_MenuButtonObj;
    public SceneObject? m_MusicButtonObj;
    public SceneObject? m_HintButtonObj;

    public SceneObject? m_ClearMyAdsBannerButtonObj;
    public SceneObject? m_ClearButtonObj;
    /// <summary>The store-page button, kept just above the back-to-title button.</summary>
    public SceneObject? m_ClearReviewButtonObj;
    public SceneObject? m_StudioBannerButtonObj;

    /// <summary>
    /// The title's banner, whose picture DispLineBanner picks by language. m_LineBannerObj is the
    /// clear face's own banner, which SetLineBanner only shows, hides and places.
    /// </summary>
    public SceneObject? m_LineObj;
    public SceneObject? m_LineBannerObj;

    /// <summary>
    /// Scene tags, not template names: SetTitle despawns whatever carries them. The two effect
    /// constants below are template names, looked up inside the pool's folder.
    /// </summary>
    public static readonly string[] TitleEffectTags = { "HeyaCandle", "ToroCandle", "EFFRainStorm", "EFFAreaFirefly" };
    public const string TitleFireflyEffect = "EFF_title_Firefly";
    public const string ShootingStarEffect = "Eff_ShootingStar";
    /// <summary>Title children hidden for a bare screenshot of the title.</summary>
    public static readonly string[] DebugHiddenTitleParts = { "TitleButtonObj", "TitleMenuButtonObj", "MyAdsBannerButton", "StudioBannerButton" };
    public const float DebugHideSeconds = 5f;

    /// <summary>Which face shows: "title", "game" or "clear"; for the host and tests.</summary>
    public string Face { get; private set; } = "";

    // ---- layout ----

    public void InitUI()
    {
        // Only these two shapes are adjusted; on any other screen the objects keep the positions
        // they already have.
        if (ScreenShape.Aspect34)
        {
            Place(m_TitleObj, 174, 200);
            SizeChild(m_TitleObj, "Image", 450);
            Place(m_ARTitleObj, 163, 125);
            SizeChild(m_ARTitleObj, "Image", 500);
            Place(m_MenuButtonObj, -310, 0);
            Place(m_MusicButtonObj, -210, 0);
            Place(m_HintButtonObj, 310, 0);
        }
        else if (ScreenShape.Aspect919)
        {
            Place(m_TitleObj, 22, 250);
            Place(m_ARTitleObj, 7, 185);
            Place(m_TitleButtonObj, 0, -250);
            Place(m_TitleMenuButtonObj, 0, -350);
            Place(m_MyAdsBannerButtonObj, 0, 470);
            Place(m_TitleStudioBannerButtonObj, 0, -500);
            Place(m_LineObj, -385, 67);
            Place(m_MenuObj, 0, 468);
            Place(m_LockImageObj, 0, 468);
            Place(m_MoveButtonObj, 0, -320);
            Place(m_ItemObj, 0, -428);
            Place(m_ClearMyAdsBannerButtonObj, 0, 470);
            PlaceClearButtons(-340);
            Place(m_StudioBannerButtonObj, 0, -500);
        }
    }

    /// <summary>
    /// Moves both buttons as a pair, the store-page one 120 higher: y = -340 puts them at -340 and
    /// -220.
    /// </summary>
    private void PlaceClearButtons(float y)
    {
        Place(m_ClearButtonObj, 0, y);
        Place(m_ClearReviewButtonObj, 0, y + 120);
    }

    /// <summary>
    /// Sets the position relative to the parent and always resets z to 0, so a depth given to the
    /// object elsewhere is lost.
    /// </summary>
    private static void Place(SceneObject? o, float x, float y)
    {
        if (o != null) o.LocalPosition = new Vector3(x, y, 0);
    }

    /// <summary>
    /// Gives the named child a square size. A missing object, child or UiRect ends quietly with
    /// nothing changed.
    /// </summary>
    private static void SizeChild(SceneObject? o, string child, float side)
    {
        var rect = o?.FindChild(child)?.GetBehaviour<UiRect>();
        if (rect != null) rect.Size = new Vector2(side, side);
    }

    // ---- faces ----

    public void DispTitle()
    {
        // Templates stay cached by the library; there are no loaded resources to release here.
        SetTitle();
        Wall.Clear(Scene);
        // The move buttons live beside the screens, not in the game interface: left shown, they would lead
        // from the title into a screen.
        Wall.HideMoveButtons(Scene);
        // Sets the pose even though the main camera draws nothing during the title; the next line
        // switches the view to the title's own camera.
        PlaceMainCamera(new Vector3(0, 0, 15), new Vector3(90, 0, 0));
        ShowTitleShot(true);
        Progress.Screen = 0;
        m_TitleUIObj?.SetActive(true);
        m_GameObj?.SetActive(false);
        m_ClearObj?.SetActive(false);
        Inventory.ShowItemCamera(Scene, false);
        foreach (var music in FindAllWithTag("GameController")) Send(music, "StopMusic");
        // Must run before the two spawns below; afterwards it would also remove any new effect
        // carrying this tag.
        DespawnAll("EFFtitle");
        SpawnEffect(TitleFireflyEffect, new Vector3(0, -1, 14.1f), Vector3.Zero);
        SpawnEffect(ShootingStarEffect, new Vector3(0, -50, 14.5f), Vector3.Zero);
        DispLineBanner();
        Face = "title";
        Log.Info("title shown");
    }

    private void SetTitle()
    {
        foreach (var tag in TitleEffectTags) DespawnAll(tag);
        Sound.RainOff(Scene);
        Sound.FrogsOff(Scene);
    }

    /// <summary>
    /// Looked up afresh on each use. The tagged object is tried first, and if it is absent or has
    /// no EffectPool the whole scene is searched.
    /// </summary>
    private EffectPool? Pool => FindWithTag("Effect")?.GetBehaviour<EffectPool>() ?? Scene.FindBehaviour<EffectPool>();

    private void DespawnAll(string tag)
    {
        // Fetched once for the whole loop. Without a pool the objects are merely switched off, so
        // they stay in the scene.
        var pool = Pool;
        foreach (var o in FindAllWithTag(tag))
            if (pool != null) pool.Despawn(o); else o.SetActive(false);
    }

    /// <summary>Effects are scene content that may be missing; a missing one is skipped.</summary>
    private void SpawnEffect(string name, Vector3 position, Vector3 euler)
    {
        var pool = Pool;
        // The existence check needs the full path with the folder, while Spawn takes the bare
        // name.
        if (pool == null || !Engine.Templates.Exists(pool.TemplateFolder + "/" + name)) return;
        pool.Spawn(name, position, Euler.ToQuaternion(euler));
    }

    public void DispLineBanner()
    {
        if (m_LineObj == null) return;
        // Goes by the device's language, not by one chosen in the game. On a Korean device
        // "ImageKR" is switched on and the other two off; where no picture fits, the whole banner
        // is hidden.
        var picture = LinePictureFor(Engine.Platform.DeviceLanguage);
        m_LineObj.SetActive(picture != null);
        if (picture == null) return;
        foreach (var name in new[] { "ImageJPN", "ImageKR", "ImageCH" })
            m_LineObj.FindChild(name)?.SetActive(name == picture);
    }

    /// <summary>The banner picture for a device language, or null where the banner is not offered.</summary>
    public static string? LinePictureFor(string? deviceLanguage)
    {
        // Compares the game's language number, not the device's text, so every spelling
        // LanguageForDevice maps to one language gets the same picture. Both Chinese scripts share
        // one.
        int l = ApplicationController.LanguageForDevice(deviceLanguage);
        if (l == Const.Language.JAPANESE) return "ImageJPN";
        if (l == Const.Language.KOREAN) return "ImageKR";
        if (l == Const.Language.CHINESE_SIMPLIFIED || l == Const.Language.CHINESE_TRADITIONAL) return "ImageCH";
        return null;
    }

    public void DispGameScene() => Ui.ShowGamePlay(Scene);

    public void DispGamePlay()
    {
        World.SetRoom(Scene);
        ShowTitleShot(false);
        m_TitleUIObj?.SetActive(false);
        m_GameObj?.SetActive(true);
        m_ClearObj?.SetActive(false);
        // A lock image left on from earlier play would otherwise still be showing when the game
        // face opens.
        m_LockImageObj?.SetActive(false);
        DespawnAll("EFFtitle");
        Inventory.Init(Scene);
        Gameplay.Start(Scene);
        Face = "game";
    }

    /// <summary>
    /// Hides the game root only: Face still reads "game" until another face is shown.
    /// </summary>
    public void UnDispGamePlay()
    {
        m_GameObj?.SetActive(false);
    }

    public void DispGameClear()
    {
        ShowTitleShot(false);
        // Whatever screen led here, nothing leads on from the clear screen.
        Wall.HideMoveButtons(Scene);
        m_TitleUIObj?.SetActive(false);
        m_GameObj?.SetActive(false);
        m_ClearObj?.SetActive(true);
        if (ScreenShape.Aspect34) SizeChild(m_ClearObj, "CongratsImage", 500);
        else if (ScreenShape.Aspect919) SizeChild(m_ClearObj, "CongratsImage", 580);
        Inventory.ShowItemCamera(Scene, false);
        // Comes after InitUI's layout and may override it, so running InitUI again on a 9:19
        // screen while the clear face shows would put the buttons back at -340.
        SetLineBanner();
        PlaceMainCamera(new Vector3(-26.25f, 7.422f, -9.29f), new Vector3(5, 54, 0));
        SpawnEffect(ShootingStarEffect, new Vector3(38.7f, 20, 31.6f), new Vector3(-80, 90, 0));
        Face = "clear";
    }

    /// <summary>
    /// Fits the clear buttons to the banner. On 9:19 with a banner, the banner sits at -399 and the
    /// buttons at -272 and -152; on other shapes with a banner the buttons go to -183 and -63.
    /// Without a banner the buttons are not moved at all, so they stay where they were last placed.
    /// </summary>
    private void SetLineBanner()
    {
        bool offered = LinePictureFor(Engine.Platform.DeviceLanguage) != null;
        if (!offered)
        {
            m_LineBannerObj?.SetActive(false);
            return;
        }
        m_LineBannerObj?.SetActive(true);
        if (ScreenShape.Aspect919)
        {
            Place(m_LineBannerObj, 0, -399);
            PlaceClearButtons(-272);
        }
        else PlaceClearButtons(-183);
    }

    /// <summary>
    /// The main camera's culling mask from before the title set it to 0; a negative value means it
    /// has not been read yet.
    /// </summary>
    private int _mainCameraMask = -1;

    /// <summary>
    /// The title shows the village from its own camera; the main camera keeps its place over the ravine but draws
    /// no world meanwhile, so the frame pays for one view of the village, not two.
    /// </summary>
    private void ShowTitleShot(bool on)
    {
        var shot = FindWithTag("TitleCamera")?.GetBehaviour<Camera>();
        var main = FindWithTag("MainCamera")?.GetBehaviour<Camera>();
        // Both cameras are needed for the swap. If the title camera is missing, the main one goes
        // on drawing and the screen is not left blank.
        if (shot == null || main == null) return;
        // Has to happen before the mask is overwritten below, or the 0 would be saved and the game
        // view would come back empty.
        if (_mainCameraMask < 0) _mainCameraMask = main.CullingMask;
        shot.Enabled = on;
        main.CullingMask = on ? 0 : _mainCameraMask;
    }

    private void PlaceMainCamera(Vector3 position, Vector3 euler)
    {
        var cam = FindWithTag("MainCamera");
        if (cam == null) return;
        cam.LocalPosition = position;
        cam.LocalEulerAngles = euler;
        var camera = cam.GetBehaviour<Camera>();
        if (camera != null) camera.FieldOfView = ScreenShape.Aspect919 ? 99.7f : 90f;
    }

    // ---- hiding the game interface ----

    private readonly HiddenSet _underHint = new();
    /// <summary>
    /// Kept apart from the hint's set, so that closing a zoom board does not call back what the
    /// hint has hidden, and the other way round.
    /// </summary>
    private readonly HiddenSet _underZoom = new();

    public void DispHintUI()
    {
        _underHint.Hide(m_GameObj);
        Wall.HideScreen(Scene);
    }

    public void UnDispHintUI()
    {
        _underHint.Restore();
        Wall.ShowScreen(Scene);
    }

    public void DispMenuButtonForZoomBoard() => _underZoom.Restore();

    // The screen's own buttons (grandchildren of its canvas) hide too, so nothing behind a zoom board takes a tap;
    // the screen itself stays on, so what it is playing out goes on.
    public void UnDispMenuButtonForZoomBoard()
    {
        _underZoom.Hide(m_GameButtonGroupObj);
        if (m_PanelWallCanvasObj == null) return;
        // Loops over a copy of the list, so the loop does not depend on Children staying unchanged
        // while things are hidden.
        foreach (var screen in m_PanelWallCanvasObj.Children.ToArray()) _underZoom.HideChildren(screen);
    }

    /// <summary>
    /// A plain switch with no memory: it turns both objects on whatever their state was, unlike the
    /// zoom pair, which works through _underZoom.
    /// </summary>
    public void DispMenuButton()
    {
        m_GameButtonGroupObj?.SetActive(true);
        m_PanelWallCanvasObj?.SetActive(true);
    }

    public void UnDispMenuButton()
    {
        m_GameButtonGroupObj?.SetActive(false);
        m_PanelWallCanvasObj?.SetActive(false);
    }

    public void DispLockImage(bool on)
    {
        if (m_LockImageObj == null) return;
        m_LockImageObj.SetActive(on);
        // Sent only after the image is active, so that the object is already on when LockKey
        // reaches it.
        if (on) Send(m_LockImageObj, "LockKey");
    }

    /// <summary>
    /// Leaves the image active after sending UnlockKey; in this class DispLockImage(false) or
    /// DispGamePlay turns it off.
    /// </summary>
    public void UnlockLockImage()
    {
        if (m_LockImageObj == null) return;
        if (!m_LockImageObj.ActiveSelf) m_LockImageObj.SetActive(true);
        Send(m_LockImageObj, "UnlockKey");
    }

    public void SetActiveItemSlotForAnime(bool on)
    {
        Inventory.ShowItemCamera(Scene, on);
        m_ItemObj?.SetActive(on);
    }

    // ---- boards ----

    /// <summary>Whether any board stands over the game (a menu, a zoomed item, a hint...).</summary>
    public bool AnyBoardOpen() =>
        canvasParent?.Children.Any(b => b.ActiveSelf) == true || itemCanvasParent?.Children.Any(b => b.ActiveSelf) == true;

    /// <summary>
    /// These one-line openers do not check for a board already open: each call adds another. The
    /// hint and answer boards below do check, by tag.
    /// </summary>
    public void DispMenuBoard() => CreateBoard(m_MenuBoardProto, canvasParent);
    public void DispHowToPlayBoard() => CreateBoard(m_HowToPlayBoardProto, canvasParent);
    public void DispLanguageBoard() => CreateBoard(m_LanguageBoardProto, canvasParent);
    public void DispSoundBoard() => CreateBoard(m_SoundBoardProto, canvasParent);
    public void DispWatchAdsBoard() => CreateBoard(m_WatchAdsBoardProto, canvasParent);
    public void DispWatchAdsAnswerBoard() => CreateBoard(m_WatchAdsAnswerBoardProto, canvasParent);
    public void DispNewGameKakuninBoard() => CreateBoard(m_NewGameKakuninBoardProto, canvasParent);
    public void DispErrorAdsBoard() => CreateBoard(m_ErrorAdsBoardProto, canvasParent);

    public void DispHintBoard()
    {
        if (FindWithTag("HintBoard") != null) return;
        CreateBoard(m_HintBoardProto, canvasParent);
    }

    public void DispAnswerBoard()
    {
        // Tested before the hint is closed, so a repeated request while an answer is open leaves
        // everything as it is.
        if (FindWithTag("AnswerBoard") != null) return;
        // The hint closes first, so the answer opens over the player's own view.
        var hint = FindWithTag("HintBoard");
        if (hint != null) Send(hint, "CloseProc");
        CreateBoard(m_AnswerBoardProto, canvasParent);
    }

    public void DispZoomItemBoard(ZoomItemInfo info)
    {
        // Nothing is touched until the number proves to be an item, so a bad request neither
        // closes the open board nor changes saved progress.
        if (info == null || !Progress.IsItem(info.itemNo))
        {
            Log.Error($"DispZoomItemBoard: no item {info?.itemNo.ToString() ?? "(none)"}");
            return;
        }
        // The old board goes first: its release of its own item must not undo the new item's ZOOM_ITEM.
        FindWithTag("ZoomItemBoard")?.Destroy();
        Progress.SetItemState(info.itemNo, Const.ItemInfo.ZOOM_ITEM);
        Progress.SaveItems();
        var board = CreateBoard(m_ZoomItemBoardProto, itemCanvasParent);
        // The template is the same for all items, so the new board learns which one to show from
        // this message.
        if (board != null) Send(board, "DispItem", info);
    }

    public void DispZoomMemoBoard()
    {
        // The memo replaces a zoomed item on the same canvas; DispZoomBookBoard leaves an open
        // item board standing.
        FindWithTag("ZoomItemBoard")?.Destroy();
        CreateBoard(m_ZoomMemoBoardProto, itemCanvasParent);
    }

    public void DispZoomBookBoard() => CreateBoard(m_ZoomBookBoardProto, itemCanvasParent);

    /// <summary>
    /// Returns null only when the template is missing, which callers that go on to message the
    /// board must check. A missing parent is logged, but the board is still created.
    /// </summary>
    private SceneObject? CreateBoard(string template, SceneObject? parent)
    {
        if (string.IsNullOrEmpty(template) || !Engine.Templates.Exists(template))
        {
            Log.Error($"board template {template} does not exist");
            return null;
        }
        if (parent == null) Log.Error($"board {template} has no canvas to stand on");
        var board = Instantiate(template, parent);
        board.LocalPosition = Vector3.Zero;
        return board;
    }

    // ---- debug helpers ----

    public void DispDebugTitle() => SetDebugTitle();
    public void DispDebugShare() => SetDebugTitle();

    private void SetDebugTitle()
    {
        // Goes first because it switches the title root on; the parts can then be hidden on a
        // title that is fully set up.
        DispTitle();
        App.ShowDebug(Scene, false);
        m_TitleUIObj?.SetActive(true);
        SetTitleParts(false);
        StartSequence(ShowAgainLater(() => SetTitleParts(true)));
    }

    private void SetTitleParts(bool on)
    {
        if (m_TitleUIObj == null) return;
        // Finds the parts by child name, not through the button fields, so renaming a child in the
        // scene drops it from the screenshot list without an error.
        foreach (var name in DebugHiddenTitleParts) m_TitleUIObj.FindChild(name)?.SetActive(on);
    }

    public void DispDebugScreenShot()
    {
        App.ShowDebug(Scene, false);
        // Null because only the debug display was hidden here, and ShowAgainLater brings that back
        // itself.
        StartSequence(ShowAgainLater(null));
    }

    /// <summary>
    /// An iterator: nothing in it runs until StartSequence drives it. After 5 seconds it first
    /// restores the hidden parts, if a callback was given, and then shows the debug display again.
    /// </summary>
    private System.Collections.IEnumerator ShowAgainLater(Action? restore)
    {
        yield return Wait.Seconds(DebugHideSeconds);
        restore?.Invoke();
        App.ShowDebug(Scene, true);
    }
}
