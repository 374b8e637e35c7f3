/*
 * Checks the in-memory and the file preference store against one contract, then the file store
 * alone. Theories fed by Stores run the same steps on either, with Open choosing the store by
 * name. File tests mostly change one FilePreferences, call Save and open another on the same path,
 * because only a fresh instance shows what reached the disk. Stores opened through OpenFile report
 * into the shared _log, so an empty list after a reload means the file was accepted without
 * complaint.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Moonlit.Platform.Tests.Preferences;

public sealed class PreferenceStoreTests : IDisposable
{
    // xunit builds a fresh instance per test, so every test gets its own folder.
    private readonly string _root = Path.Combine(Path.GetTempPath(), "moonlit-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    // A folder that does not exist yet, so every file test also covers creating it.
    private string PrefsPath => Path.Combine(_root, "settings", "prefs.json");

    public void Dispose()
    {
        // Tests that only touch the memory store never create the folder, and deleting a missing
        // one would throw and fail them.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Each call loads the file anew. The log list is shared by all instances of a test, so an
    /// assertion on it covers every open made so far.
    /// </summary>
    private FilePreferences OpenFile() => new(PrefsPath, _log.Add);

    private IPreferenceStore Open(string store) => store == "memory" ? new MemoryPreferences() : OpenFile();

    public static TheoryData<string> Stores => new() { "memory", "file" };

    /// <summary>
    /// Comparing bits tells -0 from 0, which == treats as equal, and lets a NaN equal itself, which
    /// == does not.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);

    // ---- behaviour shared by both stores ----

    [Theory]
    [MemberData(nameof(Stores))]
    public void TypedValues_SetGetOverwriteAndDelete(string store)
    {
        var prefs = Open(store);

        Assert.False(prefs.HasKey("level"));
        Assert.Equal(0, prefs.GetInt("level"));
        Assert.Equal(0f, prefs.GetFloat("volume"));
        Assert.Equal("", prefs.GetString("name"));
        Assert.Equal(7, prefs.GetInt("level", 7));
        Assert.Equal(0.5f, prefs.GetFloat("volume", 0.5f));
        Assert.Equal("nobody", prefs.GetString("name", "nobody"));

        prefs.SetInt("level", 3);
        prefs.SetFloat("volume", 0.25f);
        prefs.SetString("name", "Ada");
        // The second set must win: the reads below expect 4, neither the earlier 3 nor the default
        // of 7 passed in.
        prefs.SetInt("level", 4);
        Assert.True(prefs.HasKey("level") && prefs.HasKey("volume") && prefs.HasKey("name"));
        Assert.Equal(4, prefs.GetInt("level", 7));
        Assert.Equal(0.25f, prefs.GetFloat("volume", 0.5f));
        Assert.Equal("Ada", prefs.GetString("name", "nobody"));
        Assert.False(prefs.HasKey("Level")); // keys are case-sensitive

        prefs.DeleteKey("volume");
        // Deleting a key that was never set has to pass quietly, so callers need no HasKey check
        // first.
        prefs.DeleteKey("never-set");
        Assert.False(prefs.HasKey("volume"));
        Assert.Equal(0.5f, prefs.GetFloat("volume", 0.5f));
        Assert.Equal(4, prefs.GetInt("level"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void ValueKeepsItsType_OtherTypesReadAsDefault(string store)
    {
        var prefs = Open(store);
        prefs.SetString("s", "5");
        prefs.SetFloat("f", 2.75f);
        prefs.SetInt("i", 9);

        // Nothing is converted between types: the text "5" is not parsed, 2.75 is not cut to 2,
        // and 9 is not widened to a float. The default -1 differs from all of these and from the
        // built-in 0, so a conversion would show.
        Assert.Equal(-1, prefs.GetInt("s", -1));
        Assert.Equal(-1f, prefs.GetFloat("s", -1f));
        Assert.Equal(-1, prefs.GetInt("f", -1));
        Assert.Equal("d", prefs.GetString("f", "d"));
        Assert.Equal(-1f, prefs.GetFloat("i", -1f));
        Assert.Equal("d", prefs.GetString("i", "d"));

        // Setting another type replaces the value rather than adding a second one.
        prefs.SetInt("s", 1);
        Assert.Equal(1, prefs.GetInt("s"));
        Assert.Equal("d", prefs.GetString("s", "d"));
        // One delete must clear the key completely. If the old string had stayed beside the new
        // int, HasKey could still find it.
        prefs.DeleteKey("s");
        Assert.False(prefs.HasKey("s"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void NullKeysAndValues_AreRefused(string store)
    {
        var prefs = Open(store);
        Assert.Throws<ArgumentNullException>(() => prefs.HasKey(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.GetInt(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => prefs.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => prefs.SetFloat(null!, 1f));
        Assert.Throws<ArgumentNullException>(() => prefs.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => prefs.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => prefs.DeleteKey(null!));
        // A refused value must leave no trace, so the key passed along with the null string does
        // not exist afterwards.
        Assert.False(prefs.HasKey("k"));
    }

    [Fact]
    public void MemoryStore_CountsSavesAndSnapshotsACopy()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("i", 1);
        prefs.SetFloat("f", 0.5f);
        prefs.SetString("s", "x");
        prefs.Save();
        prefs.Save();

        // Taken before the changes below, the snapshot must still hold i = 1 and the deleted s. A
        // live view would show 2 and only two entries.
        var snapshot = prefs.Snapshot();
        prefs.SetInt("i", 2);
        prefs.DeleteKey("s");

        Assert.Equal(2, prefs.SaveCount);
        Assert.Equal(3, snapshot.Count);
        Assert.Equal(1, snapshot["i"]);
        Assert.Equal(0.5f, snapshot["f"]);
        Assert.Equal("x", snapshot["s"]);
    }

    // ---- the file store ----

    public static TheoryData<string> AwkwardStrings => new()
    {
        "",
        "two\nlines\r\nand a\rreturn",
        "quote \" backslash \\ slash /",
        "tab\there\u0001\u001f\u007f\b\f",
        "日本語 é ß 😀 \u2028 \uFEFF",
        "{\"version\":2,\"int\":{}}",
        "unpaired \uD800 and \uDC00 surrogates, swapped \uDE00\uD83D",
        new string('x', 100_000),
    };

    [Theory]
    [MemberData(nameof(AwkwardStrings))]
    public void Strings_SurviveAReloadExactly_AsKeysAndAsValues(string text)
    {
        var prefs = OpenFile();
        prefs.SetString("value", text);
        // The same text also serves as a key, so property names go through the same escaping test
        // as values. The unpaired surrogates are the hardest case: UTF-8 cannot encode them, so
        // they survive only if the file writes them as escapes.
        prefs.SetInt(text, 42);
        prefs.Save();

        var reloaded = OpenFile();
        Assert.Equal(text, reloaded.GetString("value"));
        Assert.Equal(42, reloaded.GetInt(text));
        Assert.Null(reloaded.SetAsidePath);
        Assert.Empty(_log);
    }

    [Fact]
    public void NumbersSurviveAReloadExactly_AndTheFileIsReadableJson()
    {
        // These are the edges of the format: both zeros, the smallest subnormal and normal values,
        // the largest magnitudes, and 16777216, which is 2^24, where floats stop holding every
        // whole number. NaN and the infinities have no JSON number form, so they need a form of
        // their own in the file.
        float[] floats =
        [
            0.1f, 1e-7f, 1f / 3f, -0f, 0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
            1.17549435E-38f, 16777216f, 123456.79f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        var prefs = OpenFile();
        for (int i = 0; i < floats.Length; i++) prefs.SetFloat("f" + i, floats[i]);
        for (int i = 0; i < ints.Length; i++) prefs.SetInt("i" + i, ints[i]);
        // A broad sample of bit patterns catches formatting that is only nearly exact.
        var random = new Random(12345);
        var sample = new float[5000];
        for (int i = 0; i < sample.Length; i++)
        {
            // Next() never returns a negative number, so it fills only the lower 31 bits; the
            // second draw, shifted to bit 31, supplies the sign. Subnormals, infinities and NaNs
            // can therefore turn up in the sample as well.
            sample[i] = BitConverter.Int32BitsToSingle(random.Next() | (random.Next(2) << 31));
            prefs.SetFloat("r" + i, sample[i]);
        }
        prefs.Save();

        var reloaded = OpenFile();
        // The default of 99 is not among the values, so a lost key fails here. With the built-in
        // default, a missing 0 would pass unnoticed.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(Bits(floats[i]), Bits(reloaded.GetFloat("f" + i, 99f)));
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reloaded.GetInt("i" + i, 99));
        for (int i = 0; i < sample.Length; i++)
        {
            // Any NaN comes back as NaN; its payload bits carry nothing a game uses.
            float back = reloaded.GetFloat("r" + i);
            bool same = float.IsNaN(sample[i]) ? float.IsNaN(back) : Bits(sample[i]) == Bits(back);
            Assert.True(same, $"float bits {Bits(sample[i]):X8} came back as {Bits(back):X8}");
        }

        string text = File.ReadAllText(PrefsPath);
        using var json = JsonDocument.Parse(text);
        // A separate JSON parser reads the file here, so a writer and loader that merely agree
        // with each other are not enough. The key i3 is the fourth entry of ints, int.MinValue.
        Assert.Equal(int.MinValue, json.RootElement.GetProperty("int").GetProperty("i3").GetInt32());
        Assert.Contains("\"f0\": 0.1,", text); // shortest form, not 0.100000001
    }

    [Fact]
    public void ChangesStayInMemoryUntilSave()
    {
        var prefs = OpenFile();
        prefs.SetInt("level", 3);
        prefs.SetString("name", "Ada");
        Assert.False(File.Exists(PrefsPath));
        // A second store on the same path sees nothing either, so unsaved changes are private to
        // the instance that made them.
        Assert.False(OpenFile().HasKey("level"));

        prefs.Save();
        prefs.SetInt("level", 4);
        prefs.DeleteKey("name");
        prefs.SetFloat("volume", 1f);

        // The file must match the moment of the first Save: level 3, the name still there, no
        // volume. The three later changes show only after the next Save.
        var reloaded = OpenFile();
        Assert.Equal(3, reloaded.GetInt("level"));
        Assert.Equal("Ada", reloaded.GetString("name"));
        Assert.False(reloaded.HasKey("volume"));

        prefs.Save();
        reloaded = OpenFile();
        Assert.Equal(4, reloaded.GetInt("level"));
        Assert.False(reloaded.HasKey("name"));
        Assert.Equal(1f, reloaded.GetFloat("volume"));
    }

    [Fact]
    public void RepeatedSavesAfterMixedChanges_WriteTheCurrentState()
    {
        // Saves reuse what they wrote before; make sure nothing stale survives type changes and deletes.
        var prefs = OpenFile();
        for (int i = 0; i < 20; i++) prefs.SetInt("k" + i, i);
        prefs.Save();
        prefs.SetString("k3", "now text");
        prefs.SetFloat("k7", 7.5f);
        prefs.DeleteKey("k0");
        prefs.DeleteKey("k19");
        prefs.SetInt("k5", 500);
        prefs.Save();
        // Saving again with nothing changed must write the same full state, neither dropping
        // entries nor repeating them; a repeated key would make the file count as damaged on load.
        prefs.Save();

        var reloaded = OpenFile();
        for (int i = 0; i < 20; i++)
        {
            // Changed and deleted keys have their own cases; the untouched ones must still hold
            // their own index. The default -1 is never a stored value, so a lost key cannot pass.
            switch (i)
            {
                case 0 or 19: Assert.False(reloaded.HasKey("k" + i)); break;
                case 3: Assert.Equal("now text", reloaded.GetString("k3")); break;
                case 5: Assert.Equal(500, reloaded.GetInt("k5")); break;
                case 7: Assert.Equal(7.5f, reloaded.GetFloat("k7")); break;
                default: Assert.Equal(i, reloaded.GetInt("k" + i, -1)); break;
            }
        }
    }

    [Fact]
    public void HandWrittenFile_WithByteOrderMarkAndOtherLayout_Loads()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath,
            "{ \"string\": {\"name\": \"Ad\\u0061\\n\"}, \"float\": {\"v\": 2.5e-1, \"odd\": \"-Infinity\"},\n" +
            "  \"int\": {}, \"version\": 1 }",
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var prefs = OpenFile();

        Assert.Null(prefs.SetAsidePath);
        Assert.Equal("Ada\n", prefs.GetString("name"));
        Assert.Equal(0.25f, prefs.GetFloat("v"));
        Assert.Equal(float.NegativeInfinity, prefs.GetFloat("odd"));
    }

    /// <summary>
    /// One fault is enough to reject a whole file. Beyond broken JSON, that covers a root that is
    /// not an object, a missing or different version, an unknown section, and a value of the wrong
    /// type or range: 4294967296 is 2^32, above int.MaxValue. A key may also appear only once,
    /// within a section and across sections. In the last case ÿ encodes as C3 BF, and swapping BF
    /// for 28 leaves C3 without its continuation byte.
    /// </summary>
    public static TheoryData<byte[]> DamagedFiles => new()
    {
        new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x80, 0x0A },
        Encoding.UTF8.GetBytes(""),
        Encoding.UTF8.GetBytes("{\"version\":1,\"int\":{\"a\":1"), // cut off mid-write
        Encoding.UTF8.GetBytes("{\"version\":1} trailing"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("{\"int\":{\"a\":1}}"),
        Encoding.UTF8.GetBytes("{\"version\":2,\"int\":{}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"bool\":{\"a\":true}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"int\":[1]}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"int\":{\"a\":1.5}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"int\":{\"a\":4294967296}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"float\":{\"a\":\"fast\"}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"string\":{\"a\":3}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"int\":{\"a\":1},\"string\":{\"a\":\"1\"}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"int\":{\"a\":1,\"a\":2}}"),
        Encoding.UTF8.GetBytes("{\"version\":1,\"string\":{\"a\":\"\u00FF\"}}").Select(b => b == 0xBF ? (byte)0x28 : b).ToArray(), // invalid UTF-8 inside a string
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_IsSetAsideWhole_LoggedOnce_AndTheStoreStartsEmpty(byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllBytes(PrefsPath, content);

        // Opening alone does the work: the file is loaded and set aside before any value is read
        // or set.
        var prefs = OpenFile();

        // IsType also rejects null, so this line proves that something was set aside before the
        // name is checked.
        string aside = Assert.IsType<string>(prefs.SetAsidePath);
        Assert.Matches("^" + Regex.Escape(PrefsPath + ".damaged-") + @"\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The damaged file is moved, not copied, which leaves the path free for the next Save.
        Assert.False(File.Exists(PrefsPath));
        // Several cases hold a well-formed entry for "a" ahead of the fault; it must not survive
        // from a partly loaded file.
        Assert.False(prefs.HasKey("a"));
        string line = Assert.Single(_log);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(aside, line);
        Assert.DoesNotContain('\n', line);

        // The store works normally afterwards and leaves the damaged copy alone.
        prefs.SetInt("a", 5);
        prefs.Save();
        Assert.Equal(5, OpenFile().GetInt("a"));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void DamagedTwiceInTheSameSecond_KeepsBothCopies()
    {
        // A fixed clock gives both stores the same time stamp, so their set-aside names would
        // collide without a further distinction.
        var now = new DateTime(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);

        File.WriteAllText(PrefsPath, "first");
        var first = new FilePreferences(PrefsPath, null, () => now);
        File.WriteAllText(PrefsPath, "second");
        var second = new FilePreferences(PrefsPath, null, () => now);

        Assert.Equal(PrefsPath + ".damaged-20310405T060708Z", first.SetAsidePath);
        // Only the difference between the names is required, not its form. Had the second move
        // reused the first name, the text "first" would be lost.
        Assert.NotEqual(first.SetAsidePath, second.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(first.SetAsidePath!));
        Assert.Equal("second", File.ReadAllText(second.SetAsidePath!));
    }

    [Fact]
    public void StaleTempFileFromACrash_IsIgnoredOnLoad_AndReplacedBySave()
    {
        var prefs = OpenFile();
        prefs.SetInt("level", 3);
        prefs.Save();
        // The leftover claims level 99 and the real file 3, so the value read next tells which of
        // the two was loaded.
        File.WriteAllText(PrefsPath + ".tmp", "{\"version\":1,\"int\":{\"level\":99"); // half-written

        var reloaded = OpenFile();
        Assert.Equal(3, reloaded.GetInt("level"));
        Assert.Null(reloaded.SetAsidePath);
        Assert.Empty(_log);

        reloaded.SetInt("level", 4);
        reloaded.Save();
        // The real file must be the only one left: the stale temporary file was used up by the
        // save, and no damaged copy was made.
        Assert.Equal([PrefsPath], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
        Assert.Equal(4, OpenFile().GetInt("level"));
    }

    [Fact]
    public void Save_ReplacesTheFileInOneStep_RatherThanRewritingItInPlace()
    {
        var prefs = OpenFile();
        prefs.SetString("name", "old");
        prefs.Save();
        byte[] before = File.ReadAllBytes(PrefsPath);

        // A reader holding the old file must keep seeing it whole: an in-place rewrite would
        // truncate or change it under the reader.
        using var reader = new FileStream(PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        prefs.SetString("name", "new and longer");
        prefs.Save();

        var seen = new MemoryStream();
        // Nothing has been read through this handle until now, after the second Save. Getting the
        // old bytes means the path was pointed at a new file while the open one stayed untouched.
        reader.CopyTo(seen);
        Assert.Equal(before, seen.ToArray());
        Assert.Equal("new and longer", OpenFile().GetString("name"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }
}
