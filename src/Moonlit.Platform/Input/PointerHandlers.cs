namespace Moonlit.Platform;

public interface IPointerClickHandler { void OnPointerClick(); }
public interface IPointerDownHandler { void OnPointerDown(); }
public interface IPointerUpHandler { void OnPointerUp(); }
/// <summary>Receives the pointer's place along the element, 0 at its left edge and 1 at its right.</summary>
public interface IPointerDragHandler { void OnPointerDrag(float fraction); }

/// <summary>
/// On an element or any of its parents: while it refuses, presses and clicks below it reach no handler
/// (releases still do, so nothing stays pressed).
/// </summary>
public interface ITapGate { bool RefusesTaps { get; } }

/// <summary>
/// An element whose tap area is narrower than its rectangle: a tap inside the rectangle reaches it only where
/// this says so (screen pixels, origin top left).
/// </summary>
public interface ITapShape { bool Covers(float screenX, float screenY); }
