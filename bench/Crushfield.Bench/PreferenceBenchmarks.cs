/*
 * Times one integer write followed by a save, on a store that setup fills with 71 entries in a
 * temporary folder and that cleanup deletes with the folder.
 */
using BenchmarkDotNet.Attributes;
using Crushfield.Platform.Storage;

namespace Crushfield.Bench;

/// <summary>One save of a store the size of a played-in profile (every game-data write saves).</summary>
[MemoryDiagnoser]
public class PreferenceBenchmarks
{
    private string _dir = null!;
    private PreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("crushfield-bench-").FullName;
        _store = PreferenceStore.OpenIn(_dir);
        for (int i = 0; i < 60; i++) _store.SetInt("Vehicle" + i, i % 2);
        for (int i = 0; i < 10; i++) _store.SetFloat("volume" + i, 0.5f);
        _store.SetString("playerName", "Player One");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void WriteAndSave()
    {
        // The counter gives each call a new value, so no save writes the same number as the one
        // before it.
        _store.SetInt("hit", _n++);
        _store.Save();
    }
}
