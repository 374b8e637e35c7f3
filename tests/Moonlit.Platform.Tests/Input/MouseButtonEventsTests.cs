using Moonlit.Platform.Raylib;

namespace Moonlit.Platform.Tests.Input;

/// <summary>
/// The window's click callback is put in front of raylib's only where the record shows raylib's callbacks
/// unmistakably: a wrong slot would send clicks into some other function.
/// </summary>
public class MouseButtonEventsTests
{
    private const long Library = 0x7f00_0000_0000;

    /// <summary>A record with other data around raylib's seventeen callbacks, which start at slot 40.</summary>
    private static nint[] Record(Action<nint[]>? change = null)
    {
        var record = new nint[256];
        var random = new Random(7);
        for (int i = 0; i < record.Length; i++) record[i] = (nint)random.NextInt64(1, long.MaxValue);
        var callbacks = new long[] { 1, 2, 0, 0, 3, 4, 5, 0, 0, 6, 7, 8, 9, 10, 11, 0, 12 };
        for (int i = 0; i < callbacks.Length; i++) record[40 + i] = callbacks[i] == 0 ? 0 : (nint)(Library + callbacks[i] * 0x40);
        change?.Invoke(record);
        return record;
    }

    public static TheoryData<string, int> Records => new()
    {
        { "as raylib leaves it", 40 },
        { "with the high-density scale callback set", 40 },
        { "with raylib's mouse-button callback missing", -1 },
        { "with a slot raylib leaves empty filled", -1 },
        { "with two callbacks the same", -1 },
        { "with a callback outside the library", -1 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_callbacks_are_found_only_where_raylib_left_them(string record, int expected)
    {
        var r = Record(record switch
        {
            "with the high-density scale callback set" => x => x[40 + 8] = unchecked((nint)(Library + 0x1000)),
            "with raylib's mouse-button callback missing" => x => x[40 + MouseButtonEvents.MouseButtonSlot] = 0,
            "with a slot raylib leaves empty filled" => x => x[40 + 15] = unchecked((nint)(Library + 0x2000)),
            "with two callbacks the same" => x => x[40 + 10] = x[40 + 9],
            "with a callback outside the library" => x => x[40 + 13] = unchecked((nint)(Library + (1L << 30))),
            _ => null,
        });
        Assert.Equal(expected, MouseButtonEvents.FindCallbacks(r, unchecked((nint)Library)));
    }
}
