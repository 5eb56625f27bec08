/*
 * Feeds a repeatable stream of damaged, odd and random watch texts through the engine's message
 * queue and checks what is left standing. Generator makes the texts from one seeded random source;
 * Fuzz sends them in batches with a frame after each, then lets the timed work run out. It next
 * examines the error log, shuts the engine down and reads the preferences file from disk. Last it
 * sends good messages through the same scene, so the closing checks run on whatever state the bad
 * texts left behind.
 */
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using Wristcade.Game.ActionGames;
using Wristcade.Game.Tests.Fixtures;
using Wristcade.Tests;

namespace Wristcade.Game.Tests.Dispatch;

/// <summary>
/// Seeded fuzz of the inbound dispatch: mutated and random texts go the way a watch's texts go (a
/// message to "Manager", delivered by the frame loop). Nothing may escape the dispatcher, the frames
/// keep running, the stored preferences stay one valid, bounded file, and afterwards the link still works.
/// </summary>
public class DispatchFuzzTests(ITestOutputHelper output)
{
    static readonly string[] Games = [.. AirTypeNames.All];

    /// <summary>
    /// Well-formed seeds for Truncate and Mutate. Variants with a missing member or an extra one
    /// are listed too, so the damage starts from several paths through the dispatcher.
    /// </summary>
    static readonly string[] Valid =
    [
        "{\"pingResult\":\"SUCCESS\"}",
        "{\"pingResult\":\"FAIL\"}",
        "{\"MT\":\"sync\",\"airType\":\"airWhip\",\"shotCount\":4,\"playAudioInWatch\":false}",
        "{\"MT\":\"sync\",\"playAudioInWatch\":true}",
        "{\"MT\":\"changeAir\",\"airType\":\"airFrisbee\"}",
        "{\"MT\":\"changeAir\",\"airType\":\"airSlap\",\"shotCount\":2}",
        "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":true}",
        "{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}",
        "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":12,\"arg1\":\"miss\"}",
        "{\"MT\":\"tovark\",\"airType\":\"airBasketball\",\"shotCount\":60}",
        "{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":3}",
        "{\"MT\":\"tovark\",\"airType\":\"airWhip\"}",
        "{\"MT\":\"tovark\",\"airType\":\"airMotoPower\",\"shotCount\":9}",
        "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"arg1\":\"LeftSide\",\"shotCount\":1}",
        "{\"MT\":\"tovark\",\"airType\":\"airFrisbee\",\"shotCount\":5}",
        "{\"MT\":\"tovark\",\"airType\":\"airGolf\",\"arg1\":\"182\"}",
        "{\"MT\":\"end\"}",
        "{\"pingResult\":\"SUCCESS\",\"MT\":\"tovark\",\"airType\":\"airRevolver\"}",
    ];

    static readonly string[] Members = ["MT", "airType", "arg1", "shotCount", "playAudioInWatch", "pingResult", "x"];
    /// <summary>
    /// Real types stand beside near misses: another letter case, an empty text and a trailing
    /// blank.
    /// </summary>
    static readonly string[] Types = ["sync", "changeAir", "changeAudioInWatch", "tovark", "end", "needSync", "Sync", "", "tovark "];

    /// <summary>
    /// Raw JSON, pasted in without quoting, so the entries meant as strings carry their own quotes.
    /// The numbers sit around limits: 2147483648 is one above the largest int, and 1e400 is beyond
    /// a double.
    /// </summary>
    static readonly string[] OddValues =
    [
        "null", "true", "false", "[]", "{}", "[1,2,3]", "{\"a\":1}", "\"\"", "0", "-0", "12.9", "-3.7", "7.9e0",
        "1e308", "-1e308", "1e400", "-1e400", "2147483647", "2147483648", "-2147483649", "9223372036854775808",
        "0.0000001", "1.5e2", "182.5", "\"182\"", "\" 182 \"", "\"+182\"", "\"1e3\"", "\"miss\"", "\"LeftSide\"",
        "\"\\u0000\"", "\"\\ud800\"", "\"\\udc00\\ud800\"", "\"\\ud83d\\ude00\"", "\"\\n\\r\\t\"", "\"日本語\"",
        "\"airBasketball\\u0000\"", "\"AIRBASKETBALL\"",
    ];

    /// <summary>
    /// Every choice draws from the one seeded source, so a seed gives the same texts on each run.
    /// Adding or removing a single draw changes the texts that follow it.
    /// </summary>
    sealed class Generator(int seed)
    {
        readonly Random _r = new(seed);
        /// <summary>
        /// Goes up with each unknown game and ends its name; as the rest of the name is letters, no
        /// two of these names are equal.
        /// </summary>
        int _names;

        /// <summary>
        /// Of ten equal draws, 0 and 1 truncate and 8 and 9 mutate, a fifth of the texts each; the
        /// other six kinds get a tenth each.
        /// </summary>
        public string Next() => _r.Next(10) switch
        {
            0 or 1 => Truncate(Pick(Valid)),
            2 => WithMember(Pick(Members), Pick(OddValues)),
            3 => Typed(Pick(Types), Pick(OddValues)),
            4 => UnknownGame(),
            5 => Unicode(),
            6 => Nested(),
            7 => Noise(),
            _ => Mutate(Pick(Valid)),
        };

        T Pick<T>(T[] a) => a[_r.Next(a.Length)];

        /// <summary>
        /// The cut falls anywhere from 0 to the full length, so an empty text and an undamaged one
        /// are both possible.
        /// </summary>
        string Truncate(string s) => s[.._r.Next(s.Length + 1)];

        /// <summary>
        /// The name may be MT or airType again, which gives an object with a duplicate member.
        /// </summary>
        string WithMember(string name, string value) =>
            "{\"MT\":\"" + Pick(Types) + "\",\"airType\":\"" + Pick(Games) + "\",\"" + name + "\":" + value + "}";

        string Typed(string type, string value) =>
            "{\"MT\":\"" + type + "\",\"airType\":" + value + ",\"shotCount\":" + Pick(OddValues) + ",\"arg1\":" + Pick(OddValues) + "}";

        /// <summary>
        /// Aims at the preference store: well-formed messages with ever new names and counts from
        /// -1000 to 999. Half are motions, the rest sync or changeAir in equal shares.
        /// </summary>
        string UnknownGame()
        {
            // Many distinct names, some far longer than a preference key may be.
            int len = _r.Next(8) == 0 ? 100 + _r.Next(400) : 1 + _r.Next(24);
            var sb = new StringBuilder("air");
            for (int i = 0; i < len; i++) sb.Append((char)('a' + _r.Next(26)));
            sb.Append(_names++);
            string type = _r.Next(2) == 0 ? "tovark" : Pick(["sync", "changeAir"]);
            return "{\"MT\":\"" + type + "\",\"airType\":\"" + sb + "\",\"shotCount\":" + _r.Next(-1000, 1000) + "}";
        }

        /// <summary>
        /// A third of the results are the bare characters, which are seldom JSON at all; the others
        /// sit inside a motion message, where the chosen member may repeat MT or airType.
        /// </summary>
        string Unicode()
        {
            var sb = new StringBuilder();
            int len = 1 + _r.Next(20);
            for (int i = 0; i < len; i++)
            {
                switch (_r.Next(5))
                {
                    // The upper bound is exclusive, so this covers D800 to DFFF, both halves of a
                    // pair.
                    case 0: sb.Append((char)_r.Next(0xD800, 0xE000)); break;           // lone surrogates
                    case 1: sb.Append(char.ConvertFromUtf32(_r.Next(0x1F300, 0x1FAFF))); break;
                    case 2: sb.Append((char)_r.Next(0x4E00, 0x9FFF)); break;
                    case 3: sb.Append((char)_r.Next(0, 0x20)); break;                  // control characters
                    default: sb.Append("\\u" + _r.Next(0x10000).ToString("x4")); break; // escapes, broken pairs too
                }
            }
            string member = Pick(["MT", "airType", "arg1", "pingResult"]);
            return _r.Next(3) == 0
                ? sb.ToString()
                : "{\"MT\":\"tovark\",\"airType\":\"airSlap\",\"" + member + "\":\"" + sb + "\"}";
        }

        /// <summary>
        /// A third of the texts go 1000 to 5999 levels deep, to strain a parser's depth limit or
        /// stack; the others stay within 100.
        /// </summary>
        string Nested()
        {
            int depth = _r.Next(3) == 0 ? 1000 + _r.Next(5000) : 1 + _r.Next(100);
            bool arrays = _r.Next(2) == 0;
            var sb = new StringBuilder("{\"MT\":\"tovark\",\"airType\":\"airWhip\",\"arg1\":");
            for (int i = 0; i < depth; i++) sb.Append(arrays ? "[" : "{\"a\":");
            sb.Append('1');
            // One text in four is left unclosed and ends in a single brace after the innermost
            // value.
            if (_r.Next(4) != 0)
                for (int i = 0; i < depth; i++) sb.Append(arrays ? "]" : "}");
            sb.Append('}');
            return sb.ToString();
        }

        /// <summary>
        /// Up to 79 characters, drawn from JSON's punctuation and the letters of the protocol's
        /// words, so that fragments look nearly right; length 0 gives an empty text.
        /// </summary>
        string Noise()
        {
            const string alphabet = "{}[]\":,.-+eE0123456789 \t\ntruefalsnMTairTypeshotCount\\u";
            var sb = new StringBuilder();
            int len = _r.Next(80);
            for (int i = 0; i < len; i++) sb.Append(alphabet[_r.Next(alphabet.Length)]);
            return sb.ToString();
        }

        /// <summary>
        /// Makes one to four edits at random places. The length check ends the loop once removals
        /// have emptied the text, as there would be no character left to remove or replace.
        /// </summary>
        string Mutate(string s)
        {
            var sb = new StringBuilder(s);
            int edits = 1 + _r.Next(4);
            for (int i = 0; i < edits && sb.Length > 0; i++)
            {
                int at = _r.Next(sb.Length);
                switch (_r.Next(4))
                {
                    case 0: sb.Remove(at, 1); break;
                    // The bound 12 is the length of the literal and must change with it.
                    case 1: sb.Insert(at, "{}[]\",:0-.e\\"[_r.Next(12)]); break;
                    case 2: sb[at] = (char)_r.Next(32, 127); break;
                    default: sb.Insert(at, sb.ToString(at, Math.Min(8, sb.Length - at))); break; // duplicated piece
                }
            }
            return sb.ToString();
        }
    }

    [Fact]
    public void TwelveThousandBadTexts_EscapeNothing_KeepTheFramesAndPrefsSound_AndTheLinkStillWorks() => Fuzz(12_000);

    /// <summary>
    /// Same seed and batching as the short run, so it begins with the same texts and goes on from
    /// there.
    /// </summary>
    [LongFact, Trait("Category", "Long")]
    public void AMillionBadTexts_EscapeNothing_KeepTheFramesAndPrefsSound_AndTheLinkStillWorks() => Fuzz(1_000_000);

    /// <summary>
    /// Both runs share this body; only the number of texts differs.
    /// </summary>
    void Fuzz(int texts)
    {
        // A fresh directory for each run keeps parallel runs apart and starts without stored
        // preferences.
        var prefs = Path.Combine(Path.GetTempPath(), $"wc-fuzz-{Guid.NewGuid():N}", "prefs.json");
        try
        {
            using var s = new ManagerScene(new() { PrefsPath = prefs });
            var gen = new Generator(20261223);
            int frameBefore = s.Engine.Time.FrameCount;
            var clock = System.Diagnostics.Stopwatch.StartNew();

            // The inner loop advances sent. Batches run 1, 2, 4, 8, 7, 5 and then repeat, as 27 %
            // 9 is 0 again: six frames for every 27 texts.
            for (int sent = 0; sent < texts;)
            {
                // Several texts may arrive within one frame.
                int batch = 1 + sent % 9;
                for (int i = 0; i < batch && sent < texts; i++, sent++)
                    s.Engine.SendMessage(SceneNames.Manager, nameof(TovarkManager.OnPluginCallBack), gen.Next());
                s.Step();
            }
            double seconds = clock.Elapsed.TotalSeconds;
            s.Run(3f); // let every timed routine and delayed sound run out

            // Batches hold nine texts at most, so there must be more than texts / 9 frames: over
            // 1333 for 12,000 texts, where the loop makes 2668 steps.
            Assert.True(s.Engine.Time.FrameCount > frameBefore + texts / 9);
            Assert.Equal(0, s.Engine.PendingMessages);

            // Only the dispatcher's own wrong-kind lines and the preferences' refusals: nothing escaped
            // the dispatcher (the engine's message delivery would say "OnPluginCallBack of ..."), no
            // routine or update failed.
            var unexpected = s.Errors.Where(l =>
                !l.StartsWith("ERROR watch message member ", StringComparison.Ordinal) &&
                !l.StartsWith("ERROR preference key refused", StringComparison.Ordinal)).ToList();
            Assert.True(unexpected.Count == 0, string.Join("\n", unexpected.Take(5)));
            // Both kinds of line must occur, or the run would pass without having reached the
            // member checks and the key limits.
            Assert.Contains(s.Errors, l => l.StartsWith("ERROR watch message member ", StringComparison.Ordinal));
            Assert.Contains(s.Errors, l => l.StartsWith("ERROR preference key refused", StringComparison.Ordinal));

            // Only for the report; such a line already fails the check for unexpected errors
            // above.
            var escaped = s.Errors.Count(l => l.Contains(" of TovarkManager on Manager:", StringComparison.Ordinal));
            output.WriteLine($"{texts} texts in {seconds:0.0} s ({texts / seconds:0} a second, frames included), exceptions escaped {escaped}, " +
                $"frames {s.Engine.Time.FrameCount}, wrong-kind lines {s.Errors.Count(l => l.StartsWith("ERROR watch"))}, " +
                $"key refusals {s.Errors.Count(l => l.StartsWith("ERROR preference"))}, keys {s.Engine.Prefs.Count}, " +
                $"triggers {s.Entries.Sum(a => a.FiredTriggers.Count)}, sources {s.Audio.audioSourceList.Count}, sync requests {s.Sent.Count(t => t.Contains("needSync"))}");

            // The preferences stay one valid, bounded file.
            s.Engine.Shutdown();
            Assert.False(File.Exists(prefs + ".bad"));
            using (var doc = JsonDocument.Parse(File.ReadAllText(prefs)))
            {
                var keys = doc.RootElement.EnumerateObject().ToList();
                // At least two keys: the consent and one stored by the texts. The upper limit is
                // the store's own, however many names were sent.
                Assert.InRange(keys.Count, 2, Wristcade.Engine.Services.Prefs.MaxKeys + Wristcade.Engine.Services.Prefs.MaxReserved);
                // Values must fit an int, so no huge or fractional count reached the file as it
                // was sent.
                Assert.All(keys, p => Assert.True(p.Name.Length <= 128 && p.Value.TryGetInt32(out _), p.Name));
                Assert.Contains(keys, p => p.Name == "privacyAgree" && p.Value.GetInt32() == 1);
            }
            // 163,840 bytes.
            Assert.True(new FileInfo(prefs).Length < 1024 * 160);

            // The link still works: a ping is answered and a motion event plays its reaction.
            s.Plugin.Sent.Clear();
            s.Watch("{\"pingResult\":\"SUCCESS\"}");
            Assert.Equal(["{\"MT\":\"needSync\"}"], s.Sent);

            // The random texts may have left the sound routed to the watch; this brings it back to
            // the phone, so that the motion below is heard here.
            s.Watch("{\"MT\":\"changeAudioInWatch\",\"playAudioInWatch\":false}");
            // Counts are taken just before the motion, since the random texts have fired triggers
            // and sounds of their own.
            int triggers = s.Entries[1].FiredTriggers.Count;
            int plays = s.Audio.audioSourceList.Sum(a => a.PlayCount);
            s.Watch("{\"MT\":\"tovark\",\"airType\":\"airRevolver\",\"shotCount\":77}");
            Assert.Equal(triggers + 1, s.Entries[1].FiredTriggers.Count);
            Assert.Equal(plays + 1, s.Audio.audioSourceList.Sum(a => a.PlayCount));
            Assert.Contains(s.PlayingClips(), c => c.StartsWith("revolver"));
            // Junk game names filled the free places, yet a real game's count is still stored.
            Assert.Equal(77, s.Engine.Prefs.GetInt("airRevolver"));
            Assert.Equal(AirType.airRevolver, s.Screen.airType);
            Assert.Equal(77, s.Engine.Prefs.GetInt("airRevolver"));
        }
        finally
        {
            // The scene is declared inside the try block, so it is disposed before its directory
            // is deleted. The directory may be absent if the run failed early.
            var dir = Path.GetDirectoryName(prefs)!;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
