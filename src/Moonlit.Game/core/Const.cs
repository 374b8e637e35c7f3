/*
 * Names the numbers and preference keys that the rest of the game passes around as plain ints and
 * strings. Event and Item values are positions in the progress arrays, while EventInfo and
 * ItemInfo values are what those positions hold; Progress.IsOn, for one, compares
 * eventInfo[eventNo] with EventInfo.ON. DebugSaveSlot turns both arrays into digit strings and
 * stores them under StorageKey names. Because the groups are all ints, the compiler cannot catch a
 * value from the wrong group. The members are static readonly rather than const, so they cannot
 * serve as case labels or attribute arguments.
 */
namespace Moonlit.Game;

/// <summary>
/// The game's named numbers and key strings. The numbers are indices into the saved digit strings:
/// renumbering any of them breaks saved games.
/// </summary>
public static class Const
{
    /// <summary>Event numbers: indices into <c>ApplicationController.eventInfo</c> (61..69 exist but are never set).</summary>
    public static class Event
    {
        /// <summary>
        /// DOOR takes index 0, which lets each SHIKAKE name carry its own index: SHIKAKE12 is 12.
        /// </summary>
        public static readonly int DOOR = 0;
        public static readonly int SHIKAKE1 = 1;
        public static readonly int SHIKAKE2 = 2;
        public static readonly int SHIKAKE3 = 3;
        public static readonly int SHIKAKE4 = 4;
        public static readonly int SHIKAKE5 = 5;
        public static readonly int SHIKAKE6 = 6;
        public static readonly int SHIKAKE7 = 7;
        public static readonly int SHIKAKE8 = 8;
        public static readonly int SHIKAKE9 = 9;
        public static readonly int SHIKAKE10 = 10;
        public static readonly int SHIKAKE11 = 11;
        public static readonly int SHIKAKE12 = 12;
        public static readonly int SHIKAKE13 = 13;
        public static readonly int SHIKAKE14 = 14;
        public static readonly int SHIKAKE15 = 15;
        public static readonly int SHIKAKE16 = 16;
        public static readonly int SHIKAKE17 = 17;
        public static readonly int SHIKAKE18 = 18;
        public static readonly int SHIKAKE19 = 19;
        public static readonly int SHIKAKE20 = 20;
        public static readonly int SHIKAKE21 = 21;
        public static readonly int SHIKAKE22 = 22;
        public static readonly int SHIKAKE23 = 23;
        public static readonly int SHIKAKE24 = 24;
        public static readonly int SHIKAKE25 = 25;
        public static readonly int SHIKAKE26 = 26;
        public static readonly int SHIKAKE27 = 27;
        public static readonly int SHIKAKE28 = 28;
        public static readonly int SHIKAKE29 = 29;
        public static readonly int SHIKAKE30 = 30;
        public static readonly int SHIKAKE31 = 31;
        public static readonly int SHIKAKE32 = 32;
        public static readonly int SHIKAKE33 = 33;
        public static readonly int SHIKAKE34 = 34;
        public static readonly int SHIKAKE35 = 35;
        public static readonly int SHIKAKE36 = 36;
        public static readonly int SHIKAKE37 = 37;
        public static readonly int SHIKAKE38 = 38;
        public static readonly int SHIKAKE39 = 39;
        public static readonly int SHIKAKE40 = 40;
        public static readonly int SHIKAKE41 = 41;
        public static readonly int SHIKAKE42 = 42;
        public static readonly int SHIKAKE43 = 43;
        public static readonly int SHIKAKE44 = 44;
        public static readonly int SHIKAKE45 = 45;
        public static readonly int SHIKAKE46 = 46;
        public static readonly int SHIKAKE47 = 47;
        public static readonly int SHIKAKE48 = 48;
        public static readonly int SHIKAKE49 = 49;
        public static readonly int SHIKAKE50 = 50;
        public static readonly int SHIKAKE51 = 51;
        public static readonly int SHIKAKE52 = 52;
        public static readonly int SHIKAKE53 = 53;
        public static readonly int SHIKAKE54 = 54;
        public static readonly int SHIKAKE55 = 55;
        public static readonly int SHIKAKE56 = 56;
        public static readonly int SHIKAKE57 = 57;
        public static readonly int SHIKAKE58 = 58;
        public static readonly int SHIKAKE59 = 59;
        /// <summary>
        /// The last named event. Indices 61 to 69 already have a place in the array, so naming one
        /// of them would not lengthen the saved string.
        /// </summary>
        public static readonly int SHIKAKE60 = 60;
    }

    /// <summary>
    /// The value held for each event. Progress.IsOn and IsOff each test for an exact match, so a
    /// digit other than 0 or 1 would count as neither. DebugSaveSlot.Load fills the array with OFF
    /// when its slot has no event string.
    /// </summary>
    public static class EventInfo
    {
        public static readonly int OFF = 0;
        public static readonly int ON = 1;
    }

    /// <summary>Item numbers: indices into <c>ApplicationController.itemInfo</c> and the values of the inventory slots.</summary>
    public static class Item
    {
        /// <summary>
        /// 0 is a real item, so a bar slot must be compared with Progress.EmptySlot, not with 0, to
        /// learn whether it is empty.
        /// </summary>
        public static readonly int LAST_KEY = 0;
        public static readonly int SEIZABAN_PARTS = 1;
        public static readonly int KOSEN = 2;
        public static readonly int TERUTERU_BOZU = 3;
        public static readonly int BARL = 4;
        public static readonly int HEYA_KEY = 5;
        /// <summary>
        /// The candles are numbered in reverse, so an item cannot be reached by adding to CANDLE1:
        /// CANDLE1 + 1 is 9, which is SCRATCH_CARD.
        /// </summary>
        public static readonly int CANDLE3 = 6;
        public static readonly int CANDLE2 = 7;
        public static readonly int CANDLE1 = 8;
        public static readonly int SCRATCH_CARD = 9;
        public static readonly int SIGAISEN_LIGHT = 10;
        public static readonly int OUGI = 11;
        public static readonly int ITA = 12;
        public static readonly int TURIZAO = 13;
        public static readonly int CRANK_HANDLE = 14;
        public static readonly int JISHAKU = 15;
        public static readonly int TURIZAO_JISHAKU = 16;
        public static readonly int KAGO_KEY = 17;
        public static readonly int BAKETU = 18;
        public static readonly int ABURAAGE2 = 19;
        public static readonly int ABURAAGE1 = 20;
        public static readonly int MAKIMONO = 21;
        public static readonly int HAMMER = 22;
        /// <summary>
        /// This has its own index and so its own state, apart from SCRATCH_CARD at 9; changing one
        /// leaves the other as it was.
        /// </summary>
        public static readonly int SCRATCH_CARD_SCRATCHED = 23;
        public static readonly int CANDLE3_FIRE = 24;
        /// <summary>
        /// The highest item number. Since it indexes itemInfo, the array needs at least 26 entries.
        /// </summary>
        public static readonly int MAKIMONO_OPEN = 25;
    }

    /// <summary>Item states; each is one decimal digit, as the save format needs.</summary>
    public static class ItemInfo
    {
        public static readonly int NO_ITEM = 0;
        public static readonly int GET_ITEM = 1;
        /// <summary>
        /// GameplayController.GameStart turns this state and ZOOM_ITEM back into GET_ITEM and
        /// saves, so play does not begin with an item still selected or zoomed.
        /// </summary>
        public static readonly int SELECT_ITEM = 2;
        public static readonly int PUT_ITEM = 3;
        public static readonly int ZOOM_ITEM = 4;
        /// <summary>
        /// 9 is the largest value that fits in one digit; a state of 10 would take two characters.
        /// </summary>
        public static readonly int DELETE_ITEM = 9;
    }

    /// <summary>Why the zoom board opened (not the same numbers as <see cref="ItemInfo"/>).</summary>
    public static class ZoomItemType
    {
        /// <summary>
        /// ItemInfo.GET_ITEM is 1, so passing it here by mistake would read as ZOOM_ITEM, with no
        /// compile error.
        /// </summary>
        public static readonly int GET_ITEM = 0;
        public static readonly int ZOOM_ITEM = 1;
    }

    /// <summary>
    /// NowLoading compares the device's language with JAPANESE and shows the m_EngTitleObj picture
    /// for the other eleven. The numbers reach 11, so they would not fit a one-digit encoding as
    /// the item states do.
    /// </summary>
    public static class Language
    {
        public static readonly int ENGLISH = 0;
        public static readonly int JAPANESE = 1;
        public static readonly int CHINESE_SIMPLIFIED = 2;
        public static readonly int CHINESE_TRADITIONAL = 3;
        public static readonly int KOREAN = 4;
        public static readonly int SPANISH = 5;
        public static readonly int GERMAN = 6;
        public static readonly int FRENCH = 7;
        public static readonly int RUSSIAN = 8;
        public static readonly int ITALIAN = 9;
        public static readonly int PORTUGUESE = 10;
        public static readonly int ARABIC = 11;
    }

    /// <summary>
    /// Must be written Const.Sound outside this class; the bare Sound in calls such as Sound.Play
    /// is a different type.
    /// </summary>
    public static class Sound
    {
        public static readonly int SOUND_OFF = 0;
        public static readonly int SOUND_ON = 1;
    }

    /// <summary>
    /// Values of Progress.SaveGameOn. DebugSaveSlot.Load replaces events, items and slots but does
    /// not touch this one.
    /// </summary>
    public static class SaveGame
    {
        public static readonly int DATA_NASHI = 0;
        public static readonly int DATA_ARI = 1;
    }

    /// <summary>
    /// Numbering starts at 1, so an int left at its default of 0 matches neither type.
    /// </summary>
    public static class RewardedVideoType
    {
        public static readonly int HINT = 1;
        public static readonly int ANSWER = 2;
    }

    public static class ThemeColor
    {
        /// <summary>Opaque blue-violet (87, 101, 171, 255) for theme-tinted interface parts.</summary>
        public static readonly Moonlit.Platform.Color COLOR = Moonlit.Platform.Color.FromBytes(87, 101, 171, 255);
    }

    /// <summary>Preference keys; each value equals its member name.</summary>
    public static class StorageKey
    {
        /// <summary>
        /// Changing a key's text cuts off the value already stored under the old text, and HasKey
        /// then reports it as absent.
        /// </summary>
        public static readonly string VersionNo = "VersionNo";
        public static readonly string SoundOn = "SoundOn";
        public static readonly string MusicVolume = "MusicVolume";
        public static readonly string EffectVolume = "EffectVolume";
        public static readonly string SaveGameOn = "SaveGameOn";
        public static readonly string EventInfo = "EventInfo";
        /// <summary>
        /// Inside StorageKey the bare name ItemInfo means this string and hides the Const.ItemInfo
        /// class; EventInfo and Language do the same.
        /// </summary>
        public static readonly string ItemInfo = "ItemInfo";
        public static readonly string Item1 = "Item1";
        public static readonly string Item2 = "Item2";
        public static readonly string Item3 = "Item3";
        public static readonly string Item4 = "Item4";
        public static readonly string Item5 = "Item5";
        public static readonly string Item6 = "Item6";
        public static readonly string Language = "Language";
        /// <summary>
        /// From here on the keys belong to DebugSaveSlot, whose Load copies their values over the
        /// normal ones.
        /// </summary>
        public static readonly string SaveEventInfo = "SaveEventInfo";
        public static readonly string SaveItemInfo = "SaveItemInfo";
        /// <summary>
        /// Keys count from 1 but slots from 0, so SaveItem1 holds slot 0. Each is stored as an int,
        /// not a digit, because item numbers go up to 25.
        /// </summary>
        public static readonly string SaveItem1 = "SaveItem1";
        public static readonly string SaveItem2 = "SaveItem2";
        public static readonly string SaveItem3 = "SaveItem3";
        public static readonly string SaveItem4 = "SaveItem4";
        public static readonly string SaveItem5 = "SaveItem5";
        public static readonly string SaveItem6 = "SaveItem6";
    }
}
