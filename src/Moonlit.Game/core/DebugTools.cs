using Moonlit.Game.Navigation;
using Moonlit.Platform;

namespace Moonlit.Game;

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
        prefs.SetString(Const.StorageKey.SaveEventInfo, ApplicationController.EncodeDigits(ApplicationController.eventInfo));
        prefs.SetString(Const.StorageKey.SaveItemInfo, ApplicationController.EncodeDigits(ApplicationController.itemInfo));
        for (int k = 0; k < SlotKeys.Length; k++) prefs.SetInt(SlotKeys[k], ApplicationController.itemTBL[k]);
        prefs.Save();
    }

    /// <summary>The slot's progress becomes the normal save data; an empty slot means no progress at all.</summary>
    public static void Load(IPreferenceStore prefs)
    {
        var events = ApplicationController.eventInfo;
        var items = ApplicationController.itemInfo;
        var slots = ApplicationController.itemTBL;
        if (prefs.HasKey(Const.StorageKey.SaveEventInfo))
            ApplicationController.DecodeDigits(prefs.GetString(Const.StorageKey.SaveEventInfo), events, Const.StorageKey.SaveEventInfo);
        else Array.Fill(events, Const.EventInfo.OFF);
        prefs.SetString(Const.StorageKey.EventInfo, ApplicationController.EncodeDigits(events));
        if (prefs.HasKey(Const.StorageKey.SaveItemInfo))
            ApplicationController.DecodeDigits(prefs.GetString(Const.StorageKey.SaveItemInfo), items, Const.StorageKey.SaveItemInfo);
        else Array.Fill(items, Const.ItemInfo.NO_ITEM);
        prefs.SetString(Const.StorageKey.ItemInfo, ApplicationController.EncodeDigits(items));
        Array.Fill(slots, ApplicationController.EmptySlot);
        for (int k = 0; k < SlotKeys.Length; k++)
        {
            if (prefs.HasKey(SlotKeys[k])) slots[k] = prefs.GetInt(SlotKeys[k]);
            prefs.SetInt(ApplicationController.SlotKey(k), slots[k]);
        }
        prefs.Save();
    }
}

/// <summary>Stores the progress in the second save slot.</summary>
public sealed class DebugSaveButton : Behaviour
{
    public void OnSaveButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        DebugSaveSlot.Save(Engine.Preferences);
    }
}

/// <summary>Restores the progress from the second save slot and goes to the title; the menu closes.</summary>
public sealed class DebugLoadButton : Behaviour
{
    public SceneObject? m_MenuBoardObj;

    public void OnLoadButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        DebugSaveSlot.Load(Engine.Preferences);
        SendToTag("UIController", "DispTitle");
        if (m_MenuBoardObj != null) Engine.Messages.Send(m_MenuBoardObj, "DestroyBoard");
    }
}

/// <summary>Shows or hides the tap areas of the screens created from now on.</summary>
public sealed class DispButtonAreaButton : Behaviour
{
    public void OnDispButtonAreaButton() => SendToTag("ApplicationController", "DispButtonArea");
}

/// <summary>A tap area outside the screens that follows the tap-area switch when it is created.</summary>
public sealed class DebugColorForButton : Behaviour
{
    protected override void Awake()
    {
        var image = SceneObject.GetBehaviour<Image>();
        if (image != null) image.Color = ApplicationController.m_OnDispButtonArea ? ScreenButton.DebugAreaColor : ScreenButton.HiddenAreaColor;
    }
}
