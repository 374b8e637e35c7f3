using Moonlit.Platform;
using static Moonlit.Game.ApplicationController;

namespace Moonlit.Game;

/// <summary>
/// The game in progress: events solved, item states, the bar's six slots, where the player stands and the
/// puzzle inputs of this visit. The values stay in <see cref="ApplicationController"/>'s static fields, which
/// load and save them; every other file reads and records them through here.
/// </summary>
public static class Progress
{
    public const int EventCount = ApplicationController.EventCount;
    public const int ItemCount = ApplicationController.ItemCount;
    public const int SlotCount = ApplicationController.SlotCount;
    public const int EmptySlot = ApplicationController.EmptySlot;

    // ---- events ----

    public static bool IsOn(int eventNo) => eventInfo[eventNo] == Const.EventInfo.ON;
    public static bool IsOff(int eventNo) => eventInfo[eventNo] == Const.EventInfo.OFF;
    public static bool IsEvent(int eventNo) => eventNo >= 0 && eventNo < EventCount;

    /// <summary>The event is solved, and saved at once.</summary>
    public static void Record(int eventNo) => SaveEventInfoProc(eventNo);

    /// <summary>Both events are solved, in one save.</summary>
    public static void Record(int eventNo1, int eventNo2) => SaveEventInfoProc(eventNo1, eventNo2);

    /// <inheritdoc cref="ApplicationController.HoldSavesUntil"/>
    public static void HoldSavesUntil(string action, int eventNo, double seconds) =>
        ApplicationController.HoldSavesUntil(action, eventNo, seconds);

    // ---- items ----

    public static int ItemState(int item) => itemInfo[item];
    public static bool ItemIs(int item, int state) => itemInfo[item] == state;
    public static bool Selected(int item) => itemInfo[item] == Const.ItemInfo.SELECT_ITEM;
    public static bool IsItem(int item) => item >= 0 && item < ItemCount;

    /// <summary>Taken and not yet used or put down: the item has a slot.</summary>
    public static bool Holds(int item) => IsHeld(itemInfo[item]);

    /// <summary>Changes an item's state in memory; <see cref="SaveItems"/> stores the states.</summary>
    public static void SetItemState(int item, int state) => itemInfo[item] = state;

    /// <summary>The first item in that state, or -1.</summary>
    public static int FirstItemIn(int state) => Array.IndexOf(itemInfo, state);

    public static void SaveItems() => SaveItemInfoProc();

    // ---- the bar ----

    /// <summary>The item in a slot, or <see cref="ApplicationController.EmptySlot"/>.</summary>
    public static int InSlot(int slot) => itemTBL[slot];
    public static void SetSlot(int slot, int item) => itemTBL[slot] = item;

    /// <summary>The slot holding the item (the first empty one for EmptySlot), or -1.</summary>
    public static int SlotOf(int item) => Array.IndexOf(itemTBL, item);
    public static ReadOnlySpan<int> Slots => itemTBL;

    /// <summary>Stores one slot's item under its key; the caller saves.</summary>
    public static void StoreSlot(IPreferenceStore prefs, int slot) => prefs.SetInt(SlotKey(slot), itemTBL[slot]);

    // ---- where the player stands ----

    public static int Screen { get => nowScreenNo; set => nowScreenNo = value; }
    public static int PreviousScreen { get => beforeScreenNo; set => beforeScreenNo = value; }

    /// <summary>Taps wait while a move or an animation holds this.</summary>
    public static bool MoveLocked { get => onMoveLock; set => onMoveLock = value; }

    /// <summary>The hint last opened, whose answer the answer board shows.</summary>
    public static int HintNo { get => hintNo; set => hintNo = value; }

    /// <summary>Whether a game has been started (<see cref="Const.SaveGame"/>).</summary>
    public static int SaveGameOn { get => saveGameOn; set => saveGameOn = value; }

    // ---- puzzle inputs of this visit, never saved ----

    public static bool[] Shikake2Pass => shikake2Pass;
    public static int[] Shikake3Pass => shikake3Pass;
    public static int[] Shikake4Pass => shikake4Pass;
    public static int[] Shikake7Pass => shikake7Pass;
    public static int[] Shikake9Pass => shikake9Pass;
    public static int[] Shikake12Pass => shikake12Pass;
    public static int[] Shikake13Pass => shikake13Pass;
    public static int[] Shikake14Pass => shikake14Pass;
    public static int[] Shikake19Pass => shikake19Pass;
    public static int[] Shikake21Pass => shikake21Pass;
    public static int[] Shikake23Pass => shikake23Pass;
    public static int[] Shikake24Pass => shikake24Pass;
    public static int[] Shikake29Pass => shikake29Pass;
    public static int[] Shikake37Pass => shikake37Pass;
    public static int[] Shikake44Pass => shikake44Pass;
    public static int[] Shikake45Pass => shikake45Pass;
    public static int[] Shikake46Pass => shikake46Pass;
    public static int[] Shikake59Pass => shikake59Pass;
    public static int[] SeizabanPass => seizabanPass;
}

/// <summary>
/// The second save slot of development builds: the progress stored under its own keys, in the same digit
/// encodings as the normal save, to replay a stretch of the game quickly.
/// </summary>
public static class DebugSaveSlot
{
    private static readonly string[] SlotKeys =
    {
        Const.StorageKey.SaveItem1, Const.StorageKey.SaveItem2, Const.StorageKey.SaveItem3,
        Const.StorageKey.SaveItem4, Const.StorageKey.SaveItem5, Const.StorageKey.SaveItem6,
    };

    public static void Save(IPreferenceStore prefs)
    {
        prefs.SetString(Const.StorageKey.SaveEventInfo, EncodeDigits(eventInfo));
        prefs.SetString(Const.StorageKey.SaveItemInfo, EncodeDigits(itemInfo));
        for (int k = 0; k < SlotKeys.Length; k++) prefs.SetInt(SlotKeys[k], Progress.InSlot(k));
        prefs.Save();
    }

    /// <summary>The slot's progress becomes the normal save data; an empty slot means no progress at all.</summary>
    public static void Load(IPreferenceStore prefs)
    {
        var events = eventInfo;
        var items = itemInfo;
        var slots = itemTBL;
        if (prefs.HasKey(Const.StorageKey.SaveEventInfo))
            DecodeDigits(prefs.GetString(Const.StorageKey.SaveEventInfo), events, Const.StorageKey.SaveEventInfo);
        else Array.Fill(events, Const.EventInfo.OFF);
        prefs.SetString(Const.StorageKey.EventInfo, EncodeDigits(events));
        if (prefs.HasKey(Const.StorageKey.SaveItemInfo))
            DecodeDigits(prefs.GetString(Const.StorageKey.SaveItemInfo), items, Const.StorageKey.SaveItemInfo);
        else Array.Fill(items, Const.ItemInfo.NO_ITEM);
        prefs.SetString(Const.StorageKey.ItemInfo, EncodeDigits(items));
        Array.Fill(slots, EmptySlot);
        for (int k = 0; k < SlotKeys.Length; k++)
        {
            if (prefs.HasKey(SlotKeys[k])) slots[k] = prefs.GetInt(SlotKeys[k]);
            prefs.SetInt(SlotKey(k), slots[k]);
        }
        prefs.Save();
    }
}
