using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Items;

/// <summary>
/// The item bar as the player sees it: a solid band with an edge across the screen behind the slots, so nothing
/// of the world shows through and poses as an item, and a well under each slot whose colour (with the slot's
/// frame) tells an empty slot, a held item, the selected item and the item being looked at apart. It follows
/// the slot areas the item controller lays out and the bar's state every frame; it changes no state.
/// </summary>
public sealed class ItemBarLook : Behaviour
{
    /// <summary>The slot tap areas (ItemSlotCanvas/ItemSlotN), whose places and sizes the wells take.</summary>
    public SceneObject?[] m_SlotAreas = new SceneObject?[Progress.SlotCount];
    public Image?[] m_Wells = new Image?[Progress.SlotCount];
    public Image?[] m_Frames = new Image?[Progress.SlotCount];
    public SceneObject? m_Band;
    public SceneObject? m_Edge;
    /// <summary>Room left above and below the slots inside the band, in canvas units.</summary>
    public float m_Padding = 14f;
    public float m_EdgeWidth = 3f;

    // The interface's navy, a shade darker for the band so the buttons above stay the brightest.
    public static readonly Color BandColor = Color.FromBytes(18, 27, 52, 255);
    public static readonly Color EdgeColor = Color.FromBytes(96, 116, 160, 255);
    public static readonly Color EmptyWell = Color.FromBytes(9, 14, 30, 255);
    public static readonly Color HeldWell = Color.FromBytes(36, 54, 96, 255);
    public static readonly Color SelectedWell = Color.FromBytes(92, 58, 12, 255);
    public static readonly Color ZoomedWell = Color.FromBytes(20, 82, 104, 255);
    public static readonly Color EmptyFrame = Color.FromBytes(96, 116, 160, 140);
    public static readonly Color ZoomedFrame = Color.FromBytes(120, 220, 255, 255);

    protected override void Start() => Refresh();

    protected override void Update(float deltaTime) => Refresh();

    /// <summary>Lays the band and wells over the slots and colours each slot for its state, now.</summary>
    public void Refresh()
    {
        var canvas = SceneObject.GetBehaviourInParent<Canvas>();
        if (canvas == null) return;
        var size = canvas.Size(Engine.Platform.ScreenWidth, Engine.Platform.ScreenHeight);
        // The bar shows with its slots: not on the title, not under a hint.
        bool shown = m_SlotAreas[0]?.ActiveInHierarchy ?? false;
        foreach (var child in SceneObject.Children) child.SetActive(shown);
        if (!shown) return;
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        for (int i = 0; i < Progress.SlotCount; i++)
        {
            var area = m_SlotAreas[i];
            var rect = area?.GetBehaviour<UiRect>();
            if (area == null || rect == null) continue;
            if (m_Wells[i] is { } well)
            {
                well.SceneObject.LocalPosition = area.LocalPosition;
                if (well.GetBehaviour<UiRect>() is { } wellRect) wellRect.Size = rect.Size;
                well.Color = WellColor(Progress.InSlot(i));
            }
            if (m_Frames[i] is { } frame) frame.Color = FrameColor(Progress.InSlot(i));
            top = MathF.Max(top, area.LocalPosition.Y + rect.Size.Y / 2);
            bottom = MathF.Min(bottom, area.LocalPosition.Y - rect.Size.Y / 2);
        }
        if (top < bottom) return;
        float height = top - bottom + 2 * m_Padding;
        float y = (top + bottom) / 2;
        // Across the whole screen, wider than any canvas shape, so no world shows beside the slots.
        float width = size.X + 40f;
        Place(m_Band, y, width, height);
        Place(m_Edge, y, width, height + 2 * m_EdgeWidth);
    }

    private static void Place(SceneObject? o, float y, float width, float height)
    {
        if (o == null) return;
        o.LocalPosition = new Vector3(0, y, o.LocalPosition.Z);
        if (o.GetBehaviour<UiRect>() is { } rect) rect.Size = new Vector2(width, height);
    }

    private static int StateOf(int item) => !Progress.IsItem(item) ? -1 : Progress.ItemState(item);

    public static Color WellColor(int item)
    {
        int state = StateOf(item);
        return state < 0 ? EmptyWell : state == Const.ItemInfo.SELECT_ITEM ? SelectedWell : state == Const.ItemInfo.ZOOM_ITEM ? ZoomedWell : HeldWell;
    }

    public static Color FrameColor(int item)
    {
        int state = StateOf(item);
        return state < 0 ? EmptyFrame : state == Const.ItemInfo.SELECT_ITEM ? ItemController.SelectColor
            : state == Const.ItemInfo.ZOOM_ITEM ? ZoomedFrame : ItemController.NoSelectColor;
    }
}
