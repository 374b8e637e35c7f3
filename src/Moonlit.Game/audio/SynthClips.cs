/*
 * Renders the game's sounds from code: a clip name goes in and 16-bit samples come out, with no
 * audio files read. Render asks Build for a SynthBuffer, converts it to PCM and recycles it. Build
 * picks a recipe by name: short effects are layered inside its switch and share one finishing
 * step, while the music, rain and frog loops have their own methods, which make a buffer longer
 * than the loop and work the surplus into it. The name lists and the switch must agree, because a
 * name without a case renders as null. The shared state is constant tables, so no call depends on
 * an earlier one.
 */
using Moonlit.Platform;

namespace Moonlit.Game.Audio;

/// <summary>The game's sounds by clip name, each rendered by <see cref="SynthBuffer"/> on demand.</summary>
public sealed class SynthClips : IClipSource
{
    /// <summary>The game's clips, handed to the audio output at boot.</summary>
    public static readonly SynthClips Source = new();

    private SynthClips() { }

    /// <summary>
    /// Explicit, because the static members already hold the plain names. The lists handed out are
    /// the static arrays themselves, not copies.
    /// </summary>
    IReadOnlyList<string> IClipSource.Loops => Loops;
    IReadOnlyList<string> IClipSource.Effects => Effects;
    short[]? IClipSource.Render(string name) => Render(name);

    /// <summary>
    /// These must stay const, as Build uses them as case labels.
    /// </summary>
    public const string Music = "music_night";
    public const string Rain = "ambience_rain";
    public const string Frogs = "ambience_frogs";

    /// <summary>
    /// A new effect needs its name here and a case in Build with exactly the same spelling,
    /// capitals included.
    /// </summary>
    public static readonly string[] Effects =
    {
        "Tap", "SystemButtonTap", "GetItem", "ButtonTap", "UnlockKey", "LockKey", "BookTurnPage", "OpenMemo",
        "OpenShikake", "OpenDoor", "OpenHikidashi", "OpenHirakido", "OpenBox", "OpenShoji", "SetParts",
        "MoveSeizabanIdodai", "Scratch", "TurnCrankHandle", "Osaisen", "Hakushu", "OpenMakimono", "KugiUtu",
        "MizuKumu", "Mizu", "Furin", "Hashigo", "ItaHagasu", "BurnStone", "DropKey", "Sunadokei",
    };

    public static readonly string[] Loops = { Music, Rain, Frogs };

    public static IEnumerable<string> All => Loops.Concat(Effects);

    /// <summary>
    /// False for an unknown name as well as for an effect, so it is no test of whether a clip
    /// exists.
    /// </summary>
    public static bool IsLoop(string name) => Array.IndexOf(Loops, name) >= 0;

    /// <summary>16-bit mono PCM at 44.1 kHz, or null for a name the game has no sound for.</summary>
    public static short[]? Render(string name)
    {
        var b = Build(name);
        if (b == null) return null;
        // The samples are taken out before the buffer is given back; b must not be used after
        // Recycle.
        var pcm = b.ToPcm16();
        b.Recycle();
        return pcm;
    }

    // Bell partials: a small temple-like bell, and a thin glass wind-chime.
    private static readonly float[] MetalRatios = { 1f, 2.76f, 5.4f, 8.93f };
    /// <summary>
    /// Levels pair with ratios by position, so here the partial at 2.76 times the base pitch has
    /// level 0.5. Keep both arrays of a pair the same length.
    /// </summary>
    private static readonly float[] MetalLevels = { 1f, 0.5f, 0.25f, 0.12f };
    private static readonly float[] GlassRatios = { 1f, 2.32f, 4.25f, 6.63f, 9.38f };
    private static readonly float[] GlassLevels = { 1f, 0.6f, 0.35f, 0.2f, 0.1f };
    private static readonly float[] CoinRatios = { 1f, 1.52f, 2.61f, 3.9f };
    private static readonly float[] CoinLevels = { 1f, 0.7f, 0.5f, 0.3f };

    /// <summary>
    /// Gives the finished buffer before PCM conversion, or null for an unknown name. Here the
    /// caller has the buffer and decides when to recycle it, as Render does.
    /// </summary>
    public static SynthBuffer? Build(string name)
    {
        SynthBuffer b;
        switch (name)
        {
            // The loops return at once and skip the closing FadeEnds and Normalize: faded ends
            // would be heard as a dip at each repeat, and each loop sets its own, lower level.
            case Music: return NightMusic();
            case Rain: return RainLoop();
            case Frogs: return FrogLoop();

            case "Tap":
                b = new SynthBuffer(0.09f, 11);
                b.Tone(0, 0.08f, 1800, 0.5f, t => SynthBuffer.Percussive(t, 0.001f, 0.05f), 1400);
                b.Click(0, 0.6f, 3500, 0.01f);
                break;
            case "SystemButtonTap":
                b = new SynthBuffer(0.2f, 12);
                b.Tone(0, 0.09f, 1318.5f, 0.5f, t => SynthBuffer.Percussive(t, 0.003f, 0.08f));
                // The second note starts at 0.06 s while the first still sounds until 0.09 s, so
                // the two join into one rising chirp.
                b.Tone(0.06f, 0.13f, 1760f, 0.5f, t => SynthBuffer.Percussive(t, 0.003f, 0.11f));
                break;
            case "ButtonTap":
                b = new SynthBuffer(0.15f, 13);
                b.Knock(0, 0.8f, 420f);
                break;
            case "GetItem":
                b = new SynthBuffer(1.3f, 14);
                float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
                // C6, E6, G6 and C7, 0.09 s apart. The last starts at 0.27 s and rings for 0.9 s,
                // ending at 1.17 s, which leaves the reverb a little room in the 1.3 s buffer.
                for (int i = 0; i < notes.Length; i++) b.Bell(i * 0.09f, notes[i], 0.35f, 0.9f, GlassRatios, GlassLevels);
                b.Reverb(0.25f);
                break;
            case "UnlockKey":
                b = new SynthBuffer(0.4f, 15);
                b.Click(0, 0.7f, 4200, 0.015f, 0.3f);
                b.Tone(0, 0.08f, 2900, 0.2f, t => SynthBuffer.Percussive(t, 0.001f, 0.05f));
                b.Click(0.16f, 1.0f, 2600, 0.03f, 0.4f);
                b.Knock(0.16f, 0.5f, 300f);
                break;
            case "LockKey":
                // A rattle: a handful of uneven metal-on-metal clicks, no ringing tone.
                b = new SynthBuffer(0.5f, 16);
                float at = 0;
                for (int i = 0; i < 7; i++)
                {
                    b.Click(at, 0.5f + 0.5f * b.Random(), 3000 + 2500 * b.Random(), 0.012f, 0.5f);
                    at += 0.035f + 0.04f * b.Random();
                }
                // The loop has already added a gap after its seventh click, so this lower,
                // full-level click lands one gap later and closes the rattle.
                b.Click(at, 1f, 1800, 0.03f, 0.6f);
                break;
            case "BookTurnPage":
                b = new SynthBuffer(0.45f, 17);
                // The three Gate times add up to the length of the sound: 0.15 + 0.05 + 0.2 = 0.4
                // s. The same holds for each Gate in this class, so change the length and the Gate
                // times together.
                b.Noise(0, 0.4f, 0.8f, t => SynthBuffer.Gate(t, 0.15f, 0.05f, 0.2f), 1500, 5000, 1.2f);
                b.Noise(0.3f, 0.08f, 0.6f, t => SynthBuffer.Percussive(t, 0.002f, 0.06f), 900, -1, 1f);
                break;
            case "OpenMemo":
                b = new SynthBuffer(0.3f, 18);
                // The sine swings the level between 0.2 and 1 about 14 times a second (90 / 2π),
                // which makes the steady noise crackle like paper. Other cases use the same trick
                // at other rates.
                b.Noise(0, 0.28f, 0.8f, t => SynthBuffer.Gate(t, 0.05f, 0.08f, 0.15f) * (0.6f + 0.4f * MathF.Sin(t * 90f)), 2500, 4500, 1.3f);
                break;
            case "OpenShikake":
                b = new SynthBuffer(0.8f, 19);
                for (int i = 0; i < 5; i++) b.Click(i * 0.07f, 0.5f, 2200, 0.015f);
                b.Knock(0.4f, 1f, 160f);
                b.Noise(0.4f, 0.3f, 0.2f, t => SynthBuffer.Percussive(t, 0.005f, 0.25f), 400);
                break;
            case "OpenDoor":
                b = new SynthBuffer(1.1f, 20);
                b.Buzz(0, 0.75f, 150, 0.35f, t => SynthBuffer.Gate(t, 0.1f, 0.45f, 0.2f), 10, 7f, 0.12f, 210);
                b.Knock(0.8f, 1f, 110f);
                // Filters work on what is already in the buffer, so this must follow both the
                // creak and the knock to dull them.
                b.LowPass(3000);
                break;
            case "OpenHikidashi":
                b = new SynthBuffer(0.65f, 21);
                b.Noise(0, 0.45f, 1f, t => SynthBuffer.Gate(t, 0.06f, 0.3f, 0.09f) * (0.7f + 0.3f * MathF.Sin(t * 140f)), 600, 900, 1f);
                // Placed at the moment the sliding noise ends, as the drawer's stop.
                b.Knock(0.45f, 0.8f, 180f);
                break;
            case "OpenHirakido":
                b = new SynthBuffer(0.8f, 22);
                b.Buzz(0, 0.55f, 230, 0.3f, t => SynthBuffer.Gate(t, 0.05f, 0.3f, 0.2f), 9, 9f, 0.1f, 180);
                b.Knock(0.55f, 0.7f, 150f);
                b.LowPass(3500);
                break;
            case "OpenBox":
                b = new SynthBuffer(0.35f, 23);
                b.Knock(0, 1f, 260f);
                b.Knock(0.09f, 0.5f, 330f);
                break;
            case "OpenShoji":
                b = new SynthBuffer(0.7f, 24);
                b.Noise(0, 0.55f, 1f, t => SynthBuffer.Gate(t, 0.12f, 0.25f, 0.18f), 1200, 2000, 1.4f);
                b.Knock(0.55f, 0.35f, 350f);
                break;
            case "SetParts":
                b = new SynthBuffer(0.3f, 25);
                b.Click(0, 0.7f, 2800, 0.015f);
                b.Knock(0.07f, 0.8f, 520f);
                break;
            case "MoveSeizabanIdodai":
                b = new SynthBuffer(0.75f, 26);
                b.Noise(0, 0.65f, 1f, t => SynthBuffer.Gate(t, 0.08f, 0.4f, 0.17f), 250, 350, 0.9f);
                b.Noise(0, 0.65f, 0.4f, t => SynthBuffer.Gate(t, 0.08f, 0.4f, 0.17f) * (0.5f + 0.5f * MathF.Sin(t * 60f)), 1200, -1, 1f);
                break;
            case "Scratch":
                // Stick-slip: bright noise chopped by a fast, wandering grab.
                b = new SynthBuffer(0.55f, 27);
                // Max drops the negative half of each sine wave, leaving silent gaps between
                // grabs. The inner sine makes the grab rate wander between about 20 and 63 a
                // second.
                b.Noise(0, 0.5f, 1f, t => SynthBuffer.Gate(t, 0.02f, 0.38f, 0.1f) * MathF.Max(0, MathF.Sin(t * 260f + 8f * MathF.Sin(t * 17f))), 3500, 2500, 1.5f);
                b.HighPass(800);
                break;
            case "TurnCrankHandle":
                b = new SynthBuffer(1.0f, 28);
                for (int i = 0; i < 8; i++) { b.Click(i * 0.11f, 0.7f, 1900, 0.02f); b.Knock(i * 0.11f, 0.25f, 280f); }
                break;
            case "Osaisen":
                // Coins tumbling onto wood: several small bright pings, then the box's dull thump.
                b = new SynthBuffer(1.2f, 29);
                for (int i = 0; i < 5; i++)
                    b.Bell(i * 0.06f + 0.02f * b.Random(), 2400 + 1600 * b.Random(), 0.25f, 0.35f, CoinRatios, CoinLevels);
                b.Knock(0.05f, 0.9f, 120f);
                b.Knock(0.32f, 0.6f, 140f);
                break;
            case "Hakushu":
                // Two hand claps.
                b = new SynthBuffer(0.75f, 30);
                for (int c = 0; c < 2; c++)
                {
                    float t0 = c * 0.38f;
                    b.Noise(t0, 0.12f, 1f, t => SynthBuffer.Percussive(t, 0.0008f, 0.06f), 1300, -1, 1.1f);
                    // A brighter, weaker layer 4 ms after the first roughens the attack of each
                    // clap.
                    b.Noise(t0 + 0.004f, 0.1f, 0.5f, t => SynthBuffer.Percussive(t, 0.0008f, 0.05f), 2400, -1, 1.2f);
                }
                b.Reverb(0.2f, 0.7f);
                break;
            case "OpenMakimono":
                b = new SynthBuffer(0.8f, 31);
                b.Noise(0, 0.7f, 0.9f, t => SynthBuffer.Gate(t, 0.1f, 0.4f, 0.2f) * (0.65f + 0.35f * MathF.Sin(t * 70f)), 2000, 3500, 1.3f);
                b.Knock(0.05f, 0.3f, 300f);
                break;
            case "KugiUtu":
                // A hammer on a nail, twice: a hard hit and a short metal ring.
                b = new SynthBuffer(0.9f, 32);
                for (int i = 0; i < 2; i++)
                {
                    float t0 = i * 0.4f;
                    b.Click(t0, 1f, 3000, 0.01f, 0.6f);
                    b.Bell(t0, 1850, 0.3f, 0.25f, MetalRatios, MetalLevels);
                    b.Knock(t0, 0.5f, 200f);
                }
                break;
            case "MizuKumu":
                b = new SynthBuffer(1.2f, 33);
                b.Noise(0, 0.5f, 0.8f, t => SynthBuffer.Percussive(t, 0.03f, 0.45f), 700, 400, 1.2f);
                // Start times are spread from 0.15 to 1.05 s, so the bubbles go on after the
                // pouring noise has ended at 0.5 s.
                for (int i = 0; i < 12; i++) b.Bubble(0.15f + 0.9f * b.Random(), 0.25f, 300 + 500 * b.Random());
                break;
            case "Mizu":
                b = new SynthBuffer(0.9f, 34);
                for (int i = 0; i < 8; i++) b.Bubble(0.7f * b.Random(), 0.4f, 500 + 700 * b.Random(), 0.05f + 0.04f * b.Random());
                b.Noise(0, 0.8f, 0.25f, t => SynthBuffer.Gate(t, 0.1f, 0.4f, 0.3f), 900, -1, 1.4f);
                break;
            case "Furin":
                // A glass wind-chime: two light strikes of a high, long ringing bell.
                b = new SynthBuffer(2.6f, 35);
                b.Bell(0, 2637f, 0.45f, 2.2f, GlassRatios, GlassLevels);
                // The second strike ends at 0.42 + 1.9 = 2.32 s, inside the 2.6 s buffer with some
                // space for the reverb.
                b.Bell(0.42f, 2637f, 0.3f, 1.9f, GlassRatios, GlassLevels);
                b.Reverb(0.2f);
                break;
            case "Hashigo":
                b = new SynthBuffer(0.9f, 36);
                // Three steps, each softer and higher: levels 0.9, 0.75, 0.6 at 190, 205, 220 Hz.
                for (int i = 0; i < 3; i++) b.Knock(i * 0.26f, 0.9f - 0.15f * i, 190f + 15 * i);
                break;
            case "ItaHagasu":
                b = new SynthBuffer(0.9f, 37);
                b.Buzz(0, 0.5f, 120, 0.35f, t => SynthBuffer.Gate(t, 0.2f, 0.2f, 0.1f), 12, 11f, 0.15f, 260);
                // The crack and the knock both start at 0.5 s, just as the creak stops.
                b.Noise(0.5f, 0.2f, 1f, t => SynthBuffer.Percussive(t, 0.001f, 0.12f), 1500, -1, 1.3f);
                b.Knock(0.5f, 0.8f, 140f);
                break;
            case "BurnStone":
                b = new SynthBuffer(1.4f, 38);
                b.Noise(0, 1.3f, 1f, t => SynthBuffer.Gate(t, 0.4f, 0.5f, 0.4f), 300, 900, 1.3f);
                for (int i = 0; i < 14; i++) b.Click(0.2f + 1.0f * b.Random(), 0.4f * b.Random() + 0.2f, 2500 + 2000 * b.Random(), 0.006f);
                break;
            case "DropKey":
                // A small key falls and bounces: bright jingles getting softer and closer together.
                b = new SynthBuffer(0.9f, 39);
                float bounce = 0, gap = 0.22f, level = 0.4f;
                for (int i = 0; i < 4; i++)
                {
                    b.Bell(bounce, 3200 + 300 * i, level, 0.25f, CoinRatios, CoinLevels);
                    b.Click(bounce, level * 1.5f, 5000, 0.008f);
                    // The position moves on before the gap shrinks, so the hits fall at 0, 0.22,
                    // 0.352 and about 0.431 s, with levels 0.4, 0.24, 0.144 and about 0.086.
                    bounce += gap; gap *= 0.6f; level *= 0.6f;
                }
                break;
            case "Sunadokei":
                b = new SynthBuffer(1.6f, 40);
                b.Knock(0, 0.6f, 240f);
                b.Noise(0.1f, 1.45f, 0.4f, t => SynthBuffer.Gate(t, 0.3f, 0.85f, 0.3f) * (0.8f + 0.2f * MathF.Sin(t * 300f)), 6000, -1, 1.5f);
                // Runs over the whole buffer, so it thins the 240 Hz knock as well as the hiss.
                b.HighPass(2500);
                break;
            default:
                return null;
        }
        // Fading comes first so that the level is set on the final shape. As the whole clip is
        // scaled here, the levels inside a case matter mainly relative to each other.
        b.FadeEnds();
        b.Normalize(0.8f);
        return b;
    }

    /// <summary>Rain on roofs and leaves: dark wash, mid hiss and scattered drops; a seamless 8 s loop.</summary>
    private static SynthBuffer RainLoop()
    {
        const float length = 8f;
        // The extra second is material for CrossfadeLoop to blend across the seam. A crossfade
        // suits steady noise, where simply adding the tail to the start would make the start
        // louder.
        var b = new SynthBuffer(length + 1f, 101);
        b.Noise(0, length + 1f, 0.5f, _ => 1f, 500, -1, 1.4f);
        b.Noise(0, length + 1f, 0.35f, _ => 1f, 3000, -1, 1.4f);
        // Drops start no later than 8.9 s and last 0.01 s, so they fit the 9 s buffer, at about 29
        // a second.
        for (int i = 0; i < 260; i++) b.Click(b.Random() * (length + 0.9f), 0.08f + 0.12f * b.Random(), 1500 + 4000 * b.Random(), 0.01f);
        var loop = b.CrossfadeLoop(length);
        loop.LowPass(7000);
        loop.Normalize(0.5f);
        return loop;
    }

    /// <summary>River frogs at night: trilled whistles that rise, over a soft stream; a seamless 12 s loop.</summary>
    private static SynthBuffer FrogLoop()
    {
        const float length = 12f;
        var b = new SynthBuffer(length + 1.5f, 102);
        b.Noise(0, length + 1.5f, 0.12f, _ => 1f, 700, -1, 1.4f);
        float t = 0.3f;
        // Only the start of a call is checked against the length. The longest call, 7 notes of at
        // most 0.14 s with 0.04 s pauses, is over before 13.3 s and so fits the 13.5 s buffer.
        while (t < length)
        {
            float pitch = 1700 + 500 * b.Random();
            int notes = 3 + (int)(b.Random() * 5);
            for (int i = 0; i < notes; i++)
            {
                float dur = 0.09f + 0.05f * b.Random();
                // Each note glides up by about 12% and starts 2% of the base pitch above the one
                // before: from 1700 Hz the first ends at 1904 Hz and the second starts at 1734 Hz.
                // The hold time is dur - 0.05, so dur must stay above 0.05; its minimum is 0.09.
                b.Tone(t, dur, pitch * (1 + 0.02f * i), 0.3f, x => SynthBuffer.Gate(x, 0.015f, dur - 0.05f, 0.035f), pitch * (1.12f + 0.02f * i), 38f, 0.03f);
                t += dur + 0.04f;
            }
            t += 0.6f + 1.6f * b.Random();
        }
        // Reverb goes before FoldTail, so that echoes past the 12 s mark are carried to the start
        // too.
        b.Reverb(0.3f);
        var loop = b.FoldTail(length);
        loop.Normalize(0.45f);
        return loop;
    }

    /// <summary>
    /// A calm night tune, 32 s: a plucked melody on a Japanese-sounding pentatonic scale over a soft drone,
    /// with a bell at the turn of each phrase. Tails fold into the start so the loop has no seam.
    /// </summary>
    private static SynthBuffer NightMusic()
    {
        const float beat = 0.5f;           // 120 beats a minute at half speed feel
        // The 64 beats are shared by the 64 melody entries, the 16 bars of 4 beats and the 4
        // phrases of 16. Change them together.
        const float length = 64 * beat;    // 32 s
        // The last bass pluck starts at 30 s and rings for 3.5 s, so the spare 4 s hold its end
        // and some reverb.
        var b = new SynthBuffer(length + 4f, 103);
        // D minor pentatonic-ish (in-scale flavour): D E F A Bb
        float[] scale = { 293.66f, 329.63f, 349.23f, 440f, 466.16f, 587.33f, 659.26f, 698.46f, 880f };
        // Melody: (scale index, beats); -1 rests.
        int[] melody = { 5, 4, 3, -1, 3, 2, 1, 0, -1, 2, 3, 5, 4, -1, 3, -1,
                         6, 5, 4, 3, -1, 4, 5, 3, 2, -1, 1, 2, 0, -1, -1, -1,
                         3, 5, 6, -1, 7, 6, 5, -1, 4, 3, 4, 5, 3, -1, -1, -1,
                         2, 3, 1, 0, -1, 1, 2, 3, 5, 4, 3, 2, 0, -1, -1, -1 };
        // Each entry takes one beat, and its value is only an index into scale: melody[4] is 3, so
        // 440 Hz sounds at 4 * 0.5 = 2 s. Notes ring for 2.4 s, over the beats that follow.
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] < 0) continue;
            b.Pluck(i * beat, scale[melody[i]], 0.35f, 2.4f, 0.45f);
        }
        // A low plucked answer every bar, an octave down.
        int[] bass = { 0, 0, 2, 0, 3, 2, 0, 0 };
        // The eight-bar pattern plays twice. Bar 2, for example, takes scale[2] / 2, about 174.6
        // Hz, at 4 s.
        for (int bar = 0; bar < 16; bar++) b.Pluck(bar * 4 * beat, scale[bass[bar % bass.Length]] / 2f, 0.3f, 3.5f, 0.25f);
        // Drone: root and fifth, breathing slowly.
        // Whole cycles over the loop, so the drone runs through the seam without a jump.
        b.Tone(0, length, MathF.Round(146.83f * length) / length, 0.05f, t => 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * t / 16f));
        // 220 * 32 is already whole, while the root becomes 4699 / 32 = 146.84 Hz. The 16 s swell
        // also fits the loop exactly twice; another period must divide the length as well. Sine
        // against cosine keeps the two swells 4 s apart.
        b.Tone(0, length, MathF.Round(220f * length) / length, 0.03f, t => 0.7f + 0.3f * MathF.Cos(2 * MathF.PI * t / 16f));
        // At 0, 8, 16 and 24 s, two octaves above the lowest note of the scale.
        for (int phrase = 0; phrase < 4; phrase++) b.Bell(phrase * 16 * beat, 1174.66f, 0.12f, 3f, MetalRatios, MetalLevels);
        b.Reverb(0.35f, 1.3f);
        var loop = b.FoldTail(length);
        loop.Normalize(0.6f);
        return loop;
    }
}
