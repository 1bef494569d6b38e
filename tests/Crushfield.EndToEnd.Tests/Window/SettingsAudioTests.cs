using System.Diagnostics;
using System.Text.Json;

namespace Crushfield.EndToEnd.Tests.Window;

/// <summary>The volume page's music slider in the real window, heard through a null sound sink.</summary>
[Collection("desktop")]
[Trait("Category", "Slow")] // a real window: left out of the quick run (--filter "Category!=Slow")
public sealed class SettingsAudioTests(DisplayFixture display, PulseFixture pulse)
{
    private string Display => display.Display ?? throw new InvalidOperationException(display.SkipReason);

    [DesktopFact(Audio = true, Xdotool = true)]
    public void Moving_the_music_slider_scales_the_recorded_music_by_its_factor()
    {
        Assert.True(pulse.RuntimePath is not null, pulse.SkipReason);
        var data = Directory.CreateTempSubdirectory("cf-settings-").FullName;
        try
        {
            // A returning player at full music volume, past the privacy and consent steps.
            File.WriteAllText(Path.Combine(data, "prefs.jsonl"), string.Join('\n',
                "{\"format\":\"crushfield-prefs\",\"version\":1}",
                "{\"k\":\"firstInstall\",\"t\":\"i\",\"v\":1}", "{\"k\":\"privacyClick\",\"t\":\"i\",\"v\":1}",
                "{\"k\":\"PrivacyPanel\",\"t\":\"i\",\"v\":1}", "{\"k\":\"NewInstalled\",\"t\":\"i\",\"v\":1}",
                "{\"k\":\"MusicVolume\",\"t\":\"f\",\"v\":1}", "{\"count\":5}", ""));
            File.WriteAllText(Path.Combine(data, "consent.json"), "{\"status\":\"obtained\",\"personalized\":false}");

            var dump = Path.Combine(data, "ui.jsonl");
            var prefs = Path.Combine(data, "prefs.jsonl");
            using var game = new GameProcess(["--scene", "MainMenu", "--size", "1920x1080", "--frames", "100000", "--data-dir", data, "--ui-dump", dump], Display, pulse.Apply);
            Assert.True(game.WaitForLine("scene 'MainMenu' loaded"), game.Output + game.Errors);
            var window = new WindowDriver(Display, game, dump);
            // The VOLUME tab sets the music level to the stored 1 (0 dB); its music slider spans x 790-1430.
            window.Press([("SETTINGS", null), ("TabVOLUME", null)]);
            window.WaitUntil(() => window.Latest()?.Controls.Contains(("MusicSlider", 1110, 400)) == true, "the volume page did not open");
            Thread.Sleep(800);
            double full = Record(2.5);
            window.Click(854, 400); // a tenth of the way along the music slider
            Thread.Sleep(800);
            double moved = Record(2.5);
            // The GAME tab closes the volume page, which stores its sliders.
            window.Press([("TabGAME", null)]);
            float factor = 1;
            window.WaitUntil(() => (factor = StoredFloat(prefs, "MusicVolume")) is not (1 or float.NaN), "the music level was not stored");

            Assert.InRange(factor, 0.03f, 0.3f);
            Assert.True(full > 0.005, $"no music recorded (RMS {full})");
            double ratio = full / moved;
            Assert.InRange(ratio, 0.8 / factor, 1.25 / factor);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    [DesktopFact(Audio = true)]
    public void On_a_fresh_install_the_menu_music_is_clearly_audible()
    {
        Assert.True(pulse.RuntimePath is not null, pulse.SkipReason);
        var data = Directory.CreateTempSubdirectory("cf-fresh-").FullName;
        try
        {
            // Nothing stored: the music plays at the 0.05 default, applied once (about -26 dB on a
            // loud master); applied twice it was -52 dB, under the noise of a quiet room.
            using var game = new GameProcess(["--scene", "MainMenu", "--frames", "100000", "--data-dir", data], Display, pulse.Apply);
            Assert.True(game.WaitForLine("scene 'MainMenu' loaded"), game.Output + game.Errors);
            Assert.Contains("audio: 48000 Hz stereo", game.Output);
            var blocks = RecordBlocks(5);
            // The loudest quarter of 0.1 s blocks: the music may begin a moment in, once it is made.
            double music = blocks.OrderBy(b => b).ElementAt(blocks.Count * 3 / 4);
            Assert.True(20 * Math.Log10(music) > -45, $"menu music at {20 * Math.Log10(music):0.0} dBFS");
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
    }

    private double Record(double seconds)
    {
        var samples = RecordSamples(seconds);
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return Math.Sqrt(sum / samples.Length);
    }

    // RMS of each 0.1 s of a recording.
    private List<double> RecordBlocks(double seconds)
    {
        var samples = RecordSamples(seconds);
        const int block = 9600;
        var rms = new List<double>();
        for (int i = 0; i + block <= samples.Length; i += block)
        {
            double sum = 0;
            for (int k = i; k < i + block; k++) sum += samples[k] * (double)samples[k];
            rms.Add(Math.Sqrt(sum / block));
        }
        return rms;
    }

    private float[] RecordSamples(double seconds)
    {
        var rec = new ProcessStartInfo(Tools.Find("parec")!)
        {
            ArgumentList = { "-d", "cf.monitor", "--format=float32le", "--rate=48000", "--channels=2", "--raw" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        pulse.Apply(rec);
        using var parec = Process.Start(rec)!;
        var captured = new MemoryStream();
        var copy = parec.StandardOutput.BaseStream.CopyToAsync(captured);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        parec.Kill();
        parec.WaitForExit();
        try { copy.Wait(5000); } catch (AggregateException) { }
        var raw = captured.ToArray();
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        Assert.True(samples.Length > 48000, "too little was recorded");
        return samples;
    }

    // The stored value; NaN while the file is being rewritten.
    private static float StoredFloat(string prefs, string key)
    {
        try
        {
            foreach (var line in File.ReadLines(prefs))
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.TryGetProperty("k", out var k) && k.GetString() == key) return doc.RootElement.GetProperty("v").GetSingle();
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException) { }
        return float.NaN;
    }
}
