/*
 * Lets game code drive the interface without holding a reference to its controller: each public
 * method sends one prepared message to the UIController tag in the given scene. Nearly all carry
 * no argument; the item board takes a ZoomItemInfo, and the lock image and the item bar take a
 * bool. Nothing is remembered here about which board is open, so the order of calls rests with the
 * caller: for a solved lock, that means hiding the item bar, letting the lock animate, and showing
 * the bar again.
 */
using Moonlit.Platform;
using Moonlit.Game.UI;

namespace Moonlit.Game;

/// <summary>Calls to the interface controller: boards, the lock image, the item bar during animations.</summary>
public static class Ui
{
    public const string Tag = "UIController";

    private static Message M(string name) => new(Tag, name);
    /// <summary>
    /// Shares its name with the method above: M(...) makes a message without an argument, and M
    /// with a type makes one whose handler takes that type. The type must match the handler's
    /// parameter.
    /// </summary>
    private static Message<T> M<T>(string name) => new(Tag, name);

    /// <summary>
    /// Taking the names with nameof ties each field to a real member of UIController, so removing a
    /// handler that is still sent stops the build instead of failing at the send.
    /// </summary>
    private static readonly Message InitUI = M(nameof(UIController.InitUI));
    private static readonly Message DispTitle = M(nameof(UIController.DispTitle));
    /// <summary>
    /// TourScreens.Show sends this same name as a literal string, straight to the controller's
    /// object, so a renamed handler must be changed there by hand.
    /// </summary>
    private static readonly Message DispGameScene = M(nameof(UIController.DispGameScene));
    private static readonly Message DispGamePlay = M(nameof(UIController.DispGamePlay));
    private static readonly Message DispGameClear = M(nameof(UIController.DispGameClear));
    private static readonly Message DispHintUI = M(nameof(UIController.DispHintUI));
    /// <summary>
    /// Showing and hiding the hint interface are two messages without an argument, unlike
    /// DispLockImage, where one message carries a bool.
    /// </summary>
    private static readonly Message UnDispHintUI = M(nameof(UIController.UnDispHintUI));
    private static readonly Message DispHintBoard = M(nameof(UIController.DispHintBoard));
    private static readonly Message DispWatchAdsBoard = M(nameof(UIController.DispWatchAdsBoard));
    private static readonly Message DispAnswerBoard = M(nameof(UIController.DispAnswerBoard));
    private static readonly Message DispWatchAdsAnswerBoard = M(nameof(UIController.DispWatchAdsAnswerBoard));
    private static readonly Message DispErrorAdsBoard = M(nameof(UIController.DispErrorAdsBoard));
    private static readonly Message DispMenuBoard = M(nameof(UIController.DispMenuBoard));
    private static readonly Message DispSoundBoard = M(nameof(UIController.DispSoundBoard));
    private static readonly Message DispHowToPlayBoard = M(nameof(UIController.DispHowToPlayBoard));
    private static readonly Message DispLanguageBoard = M(nameof(UIController.DispLanguageBoard));
    private static readonly Message DispNewGameKakuninBoard = M(nameof(UIController.DispNewGameKakuninBoard));
    private static readonly Message DispDebugTitle = M(nameof(UIController.DispDebugTitle));
    private static readonly Message DispDebugShare = M(nameof(UIController.DispDebugShare));
    private static readonly Message DispDebugScreenShot = M(nameof(UIController.DispDebugScreenShot));
    private static readonly Message DispMenuButtonForZoomBoard = M(nameof(UIController.DispMenuButtonForZoomBoard));
    private static readonly Message UnDispMenuButtonForZoomBoard = M(nameof(UIController.UnDispMenuButtonForZoomBoard));
    private static readonly Message DispZoomBookBoard = M(nameof(UIController.DispZoomBookBoard));
    private static readonly Message DispZoomMemoBoard = M(nameof(UIController.DispZoomMemoBoard));
    private static readonly Message<ZoomItemInfo> DispZoomItemBoard = M<ZoomItemInfo>(nameof(UIController.DispZoomItemBoard));
    private static readonly Message<bool> DispLockImage = M<bool>(nameof(UIController.DispLockImage));
    private static readonly Message UnlockLockImage = M(nameof(UIController.UnlockLockImage));
    private static readonly Message<bool> SetActiveItemSlotForAnime = M<bool>(nameof(UIController.SetActiveItemSlotForAnime));

    public static void Init(Scene s) => InitUI.Send(s);
    public static void ShowTitle(Scene s) => DispTitle.Send(s);
    /// <summary>Play begins: the game scene is set up and the first screen shown.</summary>
    public static void StartGameScene(Scene s) => DispGameScene.Send(s);
    /// <summary>
    /// Sends DispGamePlay, a different handler from the DispGameScene with which StartGameScene
    /// begins play. The names are close and the signatures equal, so a mix-up compiles.
    /// </summary>
    public static void ShowGamePlay(Scene s) => DispGamePlay.Send(s);
    public static void ShowGameClear(Scene s) => DispGameClear.Send(s);
    public static void ShowHintUi(Scene s) => DispHintUI.Send(s);
    public static void HideHintUi(Scene s) => UnDispHintUI.Send(s);
    public static void ShowHintBoard(Scene s) => DispHintBoard.Send(s);
    public static void ShowWatchAdsBoard(Scene s) => DispWatchAdsBoard.Send(s);
    public static void ShowAnswerBoard(Scene s) => DispAnswerBoard.Send(s);
    public static void ShowWatchAdsAnswerBoard(Scene s) => DispWatchAdsAnswerBoard.Send(s);
    public static void ShowAdErrorBoard(Scene s) => DispErrorAdsBoard.Send(s);
    public static void ShowMenuBoard(Scene s) => DispMenuBoard.Send(s);
    public static void ShowSoundBoard(Scene s) => DispSoundBoard.Send(s);
    public static void ShowHowToPlayBoard(Scene s) => DispHowToPlayBoard.Send(s);
    public static void ShowLanguageBoard(Scene s) => DispLanguageBoard.Send(s);
    /// <summary>
    /// Asks for the confirmation board and nothing more; forgetting the game is a separate call,
    /// App.DeleteGame.
    /// </summary>
    public static void ShowNewGameConfirmBoard(Scene s) => DispNewGameKakuninBoard.Send(s);
    public static void ShowDebugTitle(Scene s) => DispDebugTitle.Send(s);
    public static void ShowDebugShare(Scene s) => DispDebugShare.Send(s);
    public static void ShowDebugScreenShot(Scene s) => DispDebugScreenShot.Send(s);
    /// <summary>
    /// Paired with HideMenuButtonOverZoom, which the caller must send itself; neither the zoom
    /// calls in Inventory nor the boards here send it.
    /// </summary>
    public static void ShowMenuButtonOverZoom(Scene s) => DispMenuButtonForZoomBoard.Send(s);
    public static void HideMenuButtonOverZoom(Scene s) => UnDispMenuButtonForZoomBoard.Send(s);
    public static void ShowBookBoard(Scene s) => DispZoomBookBoard.Send(s);
    public static void ShowMemoBoard(Scene s) => DispZoomMemoBoard.Send(s);
    /// <summary>
    /// The info is handed on as given. The book and memo boards have messages of their own that
    /// carry no argument.
    /// </summary>
    public static void ShowItemBoard(Scene s, ZoomItemInfo info) => DispZoomItemBoard.Send(s, info);
    /// <summary>
    /// One handler serves both showing and hiding, by the bool; a solved lock goes through
    /// UnlockLock instead.
    /// </summary>
    public static void ShowLockImage(Scene s, bool show) => DispLockImage.Send(s, show);
    /// <summary>The lock image opens: the screen's lock is solved.</summary>
    public static void UnlockLock(Scene s) => UnlockLockImage.Send(s);
    /// <summary>The item bar hides while a solved lock animates and comes back after.</summary>
    public static void ShowItemBar(Scene s, bool show) => SetActiveItemSlotForAnime.Send(s, show);
}
