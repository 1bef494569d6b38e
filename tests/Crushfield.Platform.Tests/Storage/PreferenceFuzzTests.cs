/*
 * Damages saved preference files at random and checks that loading copes. SavedPair makes two
 * generations of one file, Apply turns the newer one into a damaged version, and Check puts both
 * in a fresh folder, loads, saves twice and loads again. One test runs that whole path on disk;
 * the other feeds damaged bytes straight to the parser. Mutations carry plain numbers that Apply
 * reduces to the size of the data, so the same mutation gives the same damage each time.
 */
using System.Text;
using Crushfield.Platform.Storage;
using CsCheck;

namespace Crushfield.Platform.Tests.Storage;

/// <summary>
/// Random damage to a saved preference file never throws, and never costs a key that the kept
/// copy holds: not at start-up, and not after the saves that follow.
/// </summary>
public sealed class PreferenceFuzzTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crushfield-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>Lines that are well-formed JSON of the wrong shape, and lone surrogates.</summary>
    internal static readonly string[] WrongShapes =
    {
        "{\"k\":\"photo\",\"t\":1,\"v\":0}", "{\"count\":\"7\"}", "{\"count\":null}", "null", "[]", "{}", "\"text\"", "7",
        "{\"k\":\"\\ud800\",\"t\":\"s\",\"v\":\"x\"}", "{\"k\":\"playerName\",\"t\":\"s\",\"v\":\"\\udc00\"}",
        "{\"k\":\"Earning\",\"t\":\"i\",\"v\":\"7\"}", "{\"k\":\"Earning\",\"t\":\"i\",\"v\":1.5}", "{\"k\":\"Earning\",\"t\":\"i\",\"v\":2147483648}",
        "{\"k\":\"MusicVolume\",\"t\":\"f\",\"v\":1e400}", "{\"k\":\"MusicVolume\",\"t\":\"f\",\"v\":\"0.5\"}", "{\"k\":\"a\",\"t\":\"s\",\"v\":\"b\",\"x\":1}",
        "{\"k\":\"a\",\"k\":\"b\",\"t\":\"s\",\"v\":\"c\"}", "{\"k\":null,\"t\":\"s\",\"v\":\"x\"}", "{\"k\":\"a\",\"t\":\"s\"}", "{\"k\":\"a\",\"t\":\"q\",\"v\":1}",
        "{\"count\":-1}", "{\"count\":1e10}", "{\"count\":3,\"sum\":7}", "{\"k\":\"Earning\",\"t\":\"i\",\"v\":0,\"count\":1}",
        "{\"k\":\"Earning\",\"t\":\"s\",\"v\":\"4590\"}", "{\"k\":\"Earning\",\"t\":\"i\",\"v\":999999}", "{\"format\":\"crushfield-prefs\",\"version\":1}",
    };

    public enum Kind { Cut, FlipByte, ReplaceLine, InsertLine, DuplicateLine, DeleteLine, LoneSurrogate, RandomBytes }

    public readonly record struct Mutation(Kind Kind, int Position, int Argument)
    {
        public override string ToString() => $"{Kind}@{Position}:{Argument}";
    }

    /// <summary>
    /// One to three mutations per sample. Positions reach far past the file's length on purpose,
    /// since Apply takes them modulo the current byte or line count.
    /// </summary>
    internal static readonly Gen<Mutation[]> Mutations =
        Gen.Select(Gen.Enum<Kind>(), Gen.Int[0, 100_000], Gen.Int[0, 100_000], (k, p, a) => new Mutation(k, p, a)).Array[1, 3];

    /// <summary>The kept copy and the newer file a later save wrote over it.</summary>
    internal static (byte[] kept, byte[] current) SavedPair(string dir)
    {
        var store = PreferenceStore.OpenIn(dir);
        store.SetInt("Earning", 4005);
        store.SetInt("UnlockedLevelDemolition", 3);
        store.SetInt("Vehicle0", 1);
        store.SetInt("Vehicle2", 1);
        store.SetInt("totalWinnings", 12);
        store.SetFloat("MusicVolume", 0.05f);
        store.SetFloat("SoundVolume", 1f);
        store.SetString("playerName", "Ava \"Crusher\" 🚚");
        store.SetString("RewardPref", "");
        store.SetInt("photo", 2);
        store.Save();
        // The second save makes the first one the kept copy: it holds Earning 4005 and has no
        // Vehicle3, while the current file holds 4590. Damage may therefore cost Vehicle3 without
        // failing Check, which asks for the kept keys.
        store.SetInt("Earning", 4590);
        store.SetInt("UnlockedLevelDemolition", 4);
        store.SetInt("Vehicle3", 1);
        store.Save();
        var pair = (File.ReadAllBytes(store.BackupPath!), File.ReadAllBytes(store.FilePath!));
        // The pair lives on as byte arrays, so the files can go and each sample can write its own
        // copies.
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        return pair;
    }

    internal static byte[] Apply(byte[] file, Mutation[] mutations)
    {
        var bytes = file.ToList();
        // Mutations build on each other: lines are split again each time because the previous step
        // may have moved them. A guarded case that meets an empty file matches nothing and leaves
        // it as it is, which also avoids a modulo by zero.
        foreach (var m in mutations)
        {
            var lines = SplitLines(bytes);
            int line = lines.Count == 0 ? 0 : m.Position % lines.Count;
            switch (m.Kind)
            {
                case Kind.Cut:
                    // Adding one to the count lets the cut fall anywhere from 0, which empties the
                    // file, to the very end, which removes nothing. With 10 bytes and position 21,
                    // 21 % 11 is 10 and the file stays whole.
                    bytes.RemoveRange(m.Position % (bytes.Count + 1), bytes.Count - m.Position % (bytes.Count + 1));
                    break;
                case Kind.FlipByte when bytes.Count > 0:
                    // The mask runs from 1 to 255 and is never 0, so the byte really changes:
                    // argument 254 gives 255, and 255 wraps to 1.
                    bytes[m.Position % bytes.Count] ^= (byte)(1 + m.Argument % 255);
                    break;
                case Kind.ReplaceLine when lines.Count > 0:
                    bytes = Join(lines.Select((l, i) => i == line ? Encoding.UTF8.GetBytes(WrongShapes[m.Argument % WrongShapes.Length]) : l));
                    break;
                case Kind.InsertLine:
                    // The extra slot in the modulo allows an insert after the last line.
                    lines.Insert(lines.Count == 0 ? 0 : m.Position % (lines.Count + 1), Encoding.UTF8.GetBytes(WrongShapes[m.Argument % WrongShapes.Length]));
                    bytes = Join(lines);
                    break;
                case Kind.DuplicateLine when lines.Count > 0:
                    lines.Insert(m.Argument % (lines.Count + 1), lines[line]);
                    bytes = Join(lines);
                    break;
                case Kind.DeleteLine when lines.Count > 0:
                    lines.RemoveAt(line);
                    bytes = Join(lines);
                    break;
                case Kind.LoneSurrogate when bytes.Count > 0:
                    // An escape of half a surrogate pair, inside whatever string is nearest.
                    int at = bytes.IndexOf((byte)'"', m.Position % bytes.Count);
                    // The escape goes in just before the quote found, so at a closing quote it
                    // becomes the end of that string. Even arguments give a high half, odd ones a
                    // low half; with no quote from that position on, nothing changes.
                    if (at >= 0) bytes.InsertRange(at, Encoding.ASCII.GetBytes(m.Argument % 2 == 0 ? "\\ud800" : "\\udfff"));
                    break;
                case Kind.RandomBytes:
                    // Seeding from the argument makes the junk, 1 to 12 bytes long, the same
                    // whenever the mutation is replayed.
                    var rng = new Random(m.Argument);
                    var junk = new byte[1 + m.Argument % 12];
                    rng.NextBytes(junk);
                    bytes.InsertRange(m.Position % (bytes.Count + 1), junk);
                    break;
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Works on bytes, not text, because damaged data need not be valid UTF-8. A final newline adds
    /// no empty line: "a\nb" and "a\nb\n" both give two lines.
    /// </summary>
    private static List<byte[]> SplitLines(List<byte> bytes)
    {
        var lines = new List<byte[]>();
        int start = 0;
        for (int i = 0; i < bytes.Count; i++)
            if (bytes[i] == (byte)'\n') { lines.Add(bytes.GetRange(start, i - start).ToArray()); start = i + 1; }
        if (start < bytes.Count) lines.Add(bytes.GetRange(start, bytes.Count - start).ToArray());
        return lines;
    }

    /// <summary>
    /// Ends each line with a newline, the last one too, so a file that was cut in mid-line gains
    /// one when a line mutation follows.
    /// </summary>
    private static List<byte> Join(IEnumerable<byte[]> lines)
    {
        var result = new List<byte>();
        foreach (var l in lines) { result.AddRange(l); result.Add((byte)'\n'); }
        return result;
    }

    /// <summary>Loads a damaged folder, plays on for two saves, loads again; every kept key must be there each time.</summary>
    internal static string? Check(string dir, byte[] kept, byte[] damaged)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "kept"), kept);
        // The expected keys come from the store's own reading of the undamaged kept bytes, under a
        // name of their own and before the damaged pair is in place.
        var keptKeys = new PreferenceStore(Path.Combine(dir, "kept")).Keys.ToArray();
        File.Delete(Path.Combine(dir, "kept"));
        File.WriteAllBytes(Path.Combine(dir, "prefs.bak"), kept);
        File.WriteAllBytes(Path.Combine(dir, PreferenceStore.DefaultFileName), damaged);
        try
        {
            var store = PreferenceStore.OpenIn(dir);
            var lost = keptKeys.Where(k => !store.HasKey(k)).ToArray();
            if (lost.Length > 0) return "lost at start: " + string.Join(", ", lost);
            // Two saves push the recovered data into the main file and then into the kept copy. A
            // key that had merely been left in the old kept copy would be gone by the second load.
            store.SetInt("hit", 10);
            store.Save();
            store.SetInt("hit", 20);
            store.Save();
            var again = PreferenceStore.OpenIn(dir);
            lost = keptKeys.Where(k => !again.HasKey(k)).ToArray();
            return lost.Length > 0 ? "lost after two saves: " + string.Join(", ", lost) : null;
        }
        catch (Exception ex)
        {
            // An exception becomes a failure text like the others, so the caller needs a single
            // check for null.
            return "threw " + ex.GetType().Name + ": " + ex.Message;
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Damaged_files_never_throw_nor_lose_a_kept_key()
    {
        var (kept, current) = SavedPair(Path.Combine(_root, "fixture"));
        int n = 0;
        Mutations.Sample(mutations =>
        {
            // CsCheck runs samples on several threads, so the counter is raised atomically and
            // each sample gets its own folder. Sharing one would let Check delete files another
            // sample is using.
            string dir = Path.Combine(_root, Interlocked.Increment(ref n).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var failure = Check(dir, kept, Apply(current, mutations));
            Assert.True(failure is null, failure);
        }, iter: 3000);
    }

    [Fact]
    public void Reading_any_damaged_bytes_never_throws()
    {
        var (_, current) = SavedPair(Path.Combine(_root, "fixture"));
        Mutations.Sample(mutations =>
        {
            var read = PreferenceFile.Parse(Apply(current, mutations));
            // Some mutations leave a valid file, so a clean result is allowed; otherwise the
            // parser must say what is wrong. This works on bytes in memory, which makes many more
            // samples affordable.
            Assert.True(read.IsClean || read.Problem.Length > 0);
        }, iter: 20_000);
    }
}
