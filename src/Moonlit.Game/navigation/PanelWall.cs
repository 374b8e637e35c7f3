using Moonlit.Platform;

namespace Moonlit.Game.Navigation;

/// <summary>Creates the numbered screens and their move buttons; until screens exist it only acknowledges its messages.</summary>
public class PanelWall : Behaviour
{
    public void GameStartInitProc() => Log.Info("PanelWall.GameStartInitProc");
    public void OnScreenButton(int value) => Log.Info("PanelWall.OnScreenButton(" + value + ")");
    public void DispMoveButton() => Log.Info("PanelWall.DispMoveButton");
    public void UnDispMoveButton() => Log.Info("PanelWall.UnDispMoveButton");
    public void ClearScreen() => Log.Info("PanelWall.ClearScreen");
    public void DispScreen() => Log.Info("PanelWall.DispScreen");
    public void UnDispScreen() => Log.Info("PanelWall.UnDispScreen");
}
