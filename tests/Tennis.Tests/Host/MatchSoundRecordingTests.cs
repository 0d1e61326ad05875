using System.Globalization;
using Engine;
using Tennis.Tests.presentation;

namespace Tennis.Tests.Host;

public sealed class MatchSoundRecordingTests
{
    /// <summary>
    /// The sound of a local match as a player would hear it, recorded by the host into one WAV with its cue list
    /// (kept in artifacts/screens): the opening applause, the umpire's calls in halves a second apart, the faults of
    /// the idle own player's serves, each cue sounding in the mix.
    /// </summary>
    [DisplayFact]
    public void A_local_match_records_the_opening_applause_and_the_umpire_calls_in_order()
    {
        string wav = Path.Combine(DrawnMatchTests.ScreensDir(), "local-match-sound.wav");
        File.Delete(wav);
        // The frames are capped at the game's rate and the login and the court's load take a share of them that grows
        // with the machine's load: 3000 left a loaded machine under 25 s of match, before the first point's call.
        var (code, output) = DesktopSmokeTests.RunHost("--profile", "matchsound", "--start", "local", "--frames", "4200", "--record-audio", wav);
        Assert.True(code == 0, output);

        (double At, string Clip)[] cues = File.ReadAllLines(wav + ".txt").Select(l => l.Split(' '))
            .Select(p => (double.Parse(p[0], CultureInfo.InvariantCulture), p[1])).ToArray();
        Assert.Equal((0.0, "s_applause_mid"), cues[0]);
        Assert.True(cues.Select(c => c.At).SequenceEqual(cues.Select(c => c.At).Order()), "cues out of order");
        // No interface sound leaks into the court, and nothing but clips of the match lists plays.
        Assert.All(cues, c => Assert.Contains(c.Clip, MatchAudioPlayer.m_gameAudios.Concat(MatchAudioPlayer.m_preloadGameAudios)));
        Assert.Contains(cues, c => c.Clip == "v_fault");

        // Every first half of a score call is followed a second later by its second half, unless the recording
        // stopped within that second (the run ends after a number of frames, wherever the match then stands).
        WavSound mix = WavSound.Load(wav);
        int calls = 0;
        for (int i = 0; i < cues.Length; i++)
        {
            if (MatchAudioPlayer.s_PointClipName1.Contains(cues[i].Clip) && cues[i].At + 1.1 < mix.Length)
            {
                (double At, string Clip) second = cues.Skip(i + 1).First(c => MatchAudioPlayer.s_PointClipName2.Contains(c.Clip) || c.Clip == "v_all");
                Assert.Equal(1.0, second.At - cues[i].At, 0.1);
                calls++;
            }
        }
        Assert.True(calls >= 1, string.Join(", ", cues.Select(c => c.Clip)));

        Assert.Equal(1, mix.Channels);
        foreach ((double at, string clip) in cues)
        {
            WavSound own = WavSound.Load(Path.Combine(AppContext.BaseDirectory, "assets", "StreamingAssets", "Android", "sound",
                clip == "s_applause_mid" ? "pregame" : "ingame", clip + ".wav"));
            Assert.True(Rms(mix, at, Math.Min(own.Length, 0.5)) > 0.02, clip + " at " + at + " is silent in the mix");
        }
        // The recording stops with the run, which may fall anywhere in the up to about 10 s the idle server's serve
        // clock leaves between two cues.
        Assert.InRange(mix.Length, cues[^1].At, cues[^1].At + 12);
    }

    private static double Rms(WavSound s, double from, double seconds)
    {
        int start = (int)(from * s.SampleRate);
        int end = Math.Min(s.Samples.Length, start + (int)(seconds * s.SampleRate));
        double sum = 0;
        for (int i = start; i < end; i++)
        {
            sum += s.Samples[i] * s.Samples[i];
        }
        return end > start ? Math.Sqrt(sum / (end - start)) : 0;
    }
}
