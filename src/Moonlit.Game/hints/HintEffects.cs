using System.Numerics;
using Moonlit.Platform;

namespace Moonlit.Game.Hints;

/// <summary>
/// One change a hint or answer makes to the world while it is shown: recorded once before the first page, applied
/// per page (1-based, as the pages are numbered on screen) and undone when the board closes. A hint or an answer
/// is the list of its changes, so the same kinds serve both.
/// </summary>
public abstract class HintEffect
{
    public virtual void BackUp(PagedHint hint) { }
    public virtual void Page(PagedHint hint, int page) { }
    public virtual void Restore(PagedHint hint) { }
}

/// <summary>An item model for the zoom slot: its place there and its size; the item's own zoom turn unless one is given.</summary>
public readonly record struct HintItem(int ItemNo, Vector3 Pos, float Scale, Vector3? Rotate = null)
{
    public DispHintItemInfo Info() =>
        new(ItemNo, Pos, Rotate ?? Vector3.Zero, new Vector3(Scale), Rotate.HasValue);
}

/// <summary>One page lays out item models in the zoom slot, over its backdrop or straight over the world.</summary>
public sealed class ItemsOnPage(int page, bool backdrop, params HintItem[] items) : HintEffect
{
    public override void Page(PagedHint hint, int shown)
    {
        if (shown != page) return;
        if (backdrop) Inventory.ShowHintBackdrop(hint.Scene, true);
        foreach (var item in items) Inventory.ShowHintItem(hint.Scene, item.Info());
    }
}

/// <summary>One page shows the first of its items the player has not used up yet (the candle or tofu still held).</summary>
public sealed class ItemByStateOnPage(int page, params HintItem[] candidates) : HintEffect
{
    public HintItem Shown()
    {
        foreach (var c in candidates)
            if (!Progress.ItemIs(c.ItemNo, Const.ItemInfo.DELETE_ITEM)) return c;
        return candidates[^1];
    }

    public override void Page(PagedHint hint, int shown)
    {
        if (shown == page) Inventory.ShowHintItem(hint.Scene, Shown().Info());
    }
}

/// <summary>Messages to one controller: some when the hint opens, some on given pages, some when it closes.</summary>
public sealed class WorldMessages(string tag) : HintEffect
{
    private readonly List<Message> _backUp = new();
    private readonly List<(int Page, Action<Scene> Send, string Name, Type? Argument)> _pages = new();
    private readonly List<Message> _restore = new();

    public WorldMessages AtOpen(params string[] messages) { _backUp.AddRange(messages.Select(To)); return this; }
    public WorldMessages OnPage(int page, params string[] messages) { foreach (var m in messages) _pages.Add((page, To(m).Send, m, null)); return this; }
    public WorldMessages OnPage(int page, string message, int arg)
    {
        var m = new Message<int>(tag, message);
        _pages.Add((page, scene => m.Send(scene, arg), message, typeof(int)));
        return this;
    }
    public WorldMessages AtClose(params string[] messages) { _restore.AddRange(messages.Select(To)); return this; }

    private Message To(string message) => new(tag, message);

    /// <summary>Every message this effect can send, for the content check of receivers.</summary>
    internal IEnumerable<(string Tag, string Name, Type? Argument)> Sends =>
        _backUp.Concat(_restore).Select(m => (m.Tag, m.Name, (Type?)null)).Concat(_pages.Select(p => (tag, p.Name, p.Argument)));

    public override void BackUp(PagedHint hint) { foreach (var m in _backUp) m.Send(hint.Scene); }

    public override void Page(PagedHint hint, int shown)
    {
        foreach (var (page, send, _, _) in _pages)
            if (page == shown) send(hint.Scene);
    }

    public override void Restore(PagedHint hint) { foreach (var m in _restore) m.Send(hint.Scene); }

    /// <summary>A shelf door shown closed on page 1 and open on page 2, then back to its own state.</summary>
    public static WorldMessages ShelfDoor(int door) => new WorldMessages("GrpTana9masu")
        .OnPage(1, $"CloseTobira{door}ForHint").OnPage(2, $"OpenTobira{door}ForHint").AtClose($"RestoreTobira{door}");

    /// <summary>A controller set to the answer's picture for the whole answer and rebuilt from progress after it.</summary>
    public static WorldMessages ForWhole(string tag, string atOpen, string atClose) =>
        new WorldMessages(tag).AtOpen(atOpen).AtClose(atClose);
}

/// <summary>The shelf doors an order answer works on, all shown closed first and each back to its own state after.</summary>
public static class ShelfDoors
{
    public static readonly int[] Ordered = { 1, 3, 6, 7, 8 };
    public static string[] CloseAll() => Ordered.Select(d => $"CloseTobira{d}ForHint").ToArray();
    public static string[] RestoreAll() => Ordered.Select(d => $"RestoreTobira{d}").ToArray();
}

/// <summary>The telescope's round vignette: off on one page, on on another (looking through), off again after.</summary>
public sealed class Vignette(int offPage, int onPage) : HintEffect
{
    public SceneObject? m_BoenkyoCircleImageObj;

    public override void BackUp(PagedHint hint) =>
        m_BoenkyoCircleImageObj = hint.FindWithTag("ItemController")?.Find("ItemBGCanvas/boenkyoCircleImage");

    public override void Page(PagedHint hint, int shown)
    {
        if (shown == offPage) m_BoenkyoCircleImageObj?.SetActive(false);
        if (shown == onPage) m_BoenkyoCircleImageObj?.SetActive(true);
    }

    // The board then gives it back the flag it had before the hint.
    public override void Restore(PagedHint hint) => m_BoenkyoCircleImageObj?.SetActive(false);
}

/// <summary>Objects of one group turned about z for given pages; their own turns come back after.</summary>
public sealed class TurnsOnPages(string tag, params string[] names) : HintEffect
{
    private readonly List<(int Page, float[] Z)> _pages = new();
    public SceneObject?[] m_Obj = Array.Empty<SceneObject?>();
    public Quaternion[] m_RotateBK = Array.Empty<Quaternion>();

    public TurnsOnPages OnPage(int page, params float[] z) { _pages.Add((page, z)); return this; }

    public override void BackUp(PagedHint hint)
    {
        var group = hint.FindWithTag(tag);
        m_Obj = names.Select(n => group?.FindDescendant(n)).ToArray();
        m_RotateBK = m_Obj.Select(o => o?.LocalRotation ?? Quaternion.Identity).ToArray();
    }

    public override void Page(PagedHint hint, int shown)
    {
        foreach (var (page, z) in _pages)
        {
            if (page != shown) continue;
            for (int i = 0; i < m_Obj.Length && i < z.Length; i++)
                if (m_Obj[i] is { } o)
                {
                    hint.Engine.Tweens.Kill(o);
                    o.LocalEulerAngles = new Vector3(0, 0, z[i]);
                }
        }
    }

    public override void Restore(PagedHint hint)
    {
        for (int i = 0; i < m_Obj.Length; i++)
            if (m_Obj[i] is { } o) o.LocalRotation = m_RotateBK[i];
    }
}

/// <summary>
/// The two fox masks of the shelf: sent home for the hint (they may have been swung aside), each back exactly where
/// it stood after.
/// </summary>
public sealed class MasksAtHome : HintEffect
{
    public SceneObject? m_RoomControllerObj, m_OmenKiroObj, m_OmenSiroObj;
    public Vector3 m_OmenKiroPosBK, m_OmenSiroPosBK;
    public Quaternion m_OmenKiroRotateBK, m_OmenSiroRotateBK;

    public override void BackUp(PagedHint hint)
    {
        m_RoomControllerObj = hint.FindWithTag("RoomController");
        m_OmenKiroObj = m_RoomControllerObj?.Find("Room/omen_kiro");
        m_OmenSiroObj = m_RoomControllerObj?.Find("Room/omen_siro");
        if (m_OmenKiroObj != null) (m_OmenKiroPosBK, m_OmenKiroRotateBK) = (m_OmenKiroObj.LocalPosition, m_OmenKiroObj.LocalRotation);
        if (m_OmenSiroObj != null) (m_OmenSiroPosBK, m_OmenSiroRotateBK) = (m_OmenSiroObj.LocalPosition, m_OmenSiroObj.LocalRotation);
        World.HangBlackMask(hint.Scene);
        World.HangWhiteMask(hint.Scene);
    }

    public override void Restore(PagedHint hint)
    {
        if (m_OmenKiroObj != null) { hint.Engine.Tweens.Kill(m_OmenKiroObj); m_OmenKiroObj.LocalPosition = m_OmenKiroPosBK; m_OmenKiroObj.LocalRotation = m_OmenKiroRotateBK; }
        if (m_OmenSiroObj != null) { hint.Engine.Tweens.Kill(m_OmenSiroObj); m_OmenSiroObj.LocalPosition = m_OmenSiroPosBK; m_OmenSiroObj.LocalRotation = m_OmenSiroRotateBK; }
    }
}

/// <summary>
/// The river key's glint: none from the far bank, on the surface from the near bank, on the bed from above it. A
/// glint the player's own screen had out is hidden while the hint shows and comes back after; the hint's own go
/// back to the pool.
/// </summary>
public sealed class RiverSparkles : HintEffect
{
    public const string SurfaceTag = "EFFStar", BedTag = "EFFStarKawa";
    public static readonly Vector3 SurfacePos = new(-12.666f, 0.039f, -0.24f);
    public static readonly Vector3 BedPos = new(-13.395f, -1.06f, 0.8649f);

    private readonly List<SceneObject> _worlds = new();
    private readonly List<SceneObject> _ours = new();

    private static EffectPool? Pool(PagedHint hint) => hint.Scene.Find("Effect")?.GetBehaviour<EffectPool>();

    public override void BackUp(PagedHint hint)
    {
        _worlds.Clear();
        _worlds.AddRange(hint.Scene.FindAllWithTag(SurfaceTag).Concat(hint.Scene.FindAllWithTag(BedTag)));
    }

    public override void Page(PagedHint hint, int shown)
    {
        foreach (var o in _worlds) if (!o.IsDestroyed) o.SetActive(false);
        TakeBackOurs(hint);
        if (shown == 2) Spawn(hint, "ShinyStarEffect", SurfacePos);
        if (shown == 3) Spawn(hint, "ShinyStarEffectKawazoko", BedPos);
    }

    public override void Restore(PagedHint hint)
    {
        TakeBackOurs(hint);
        foreach (var o in _worlds) if (!o.IsDestroyed) o.SetActive(true);
    }

    private void TakeBackOurs(PagedHint hint)
    {
        var pool = Pool(hint);
        foreach (var o in _ours)
            if (pool != null && !o.IsDestroyed && pool.IsSpawned(o)) pool.Despawn(o);
        _ours.Clear();
    }

    private void Spawn(PagedHint hint, string template, Vector3 at)
    {
        var pool = Pool(hint);
        if (pool == null) { hint.Log.Error("no effect pool for " + template); return; }
        try { _ours.Add(pool.Spawn(template, at, Quaternion.Identity)); }
        catch (ContentException e) { hint.Log.Error(e.Message); }
    }
}
