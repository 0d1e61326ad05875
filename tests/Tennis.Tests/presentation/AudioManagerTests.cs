/*
 * Checks AudioManager through SoundRig, which supplies the settings store, the engine host and a
 * device that records what was started. One group of tests changes the music and effects switches
 * and uses rig.Restart to read them back from the settings. Another plays interface sounds, for
 * which LoadUiBundles has to run first so that clips can be found by name. The last test compares
 * the sound names used by the game's source with the list of constants and the sound files.
 */
using System.Text.RegularExpressions;
using Engine;
using Tennis.Tests.core;

namespace Tennis.Tests.presentation;

public sealed class AudioManagerTests
{
    [Fact]
    public void A_new_installation_has_both_switches_on_and_starts_no_clip_on_the_music_source()
    {
        using var rig = new SoundRig();
        AudioManager audio = rig.Audio;
        Assert.True(audio.OpenedMusic);
        Assert.True(audio.OpenedEffect);
        Assert.NotNull(audio.musicSource);
        Assert.NotNull(audio.soundSource);
        Assert.NotSame(audio.musicSource, audio.soundSource);
        // The switches are on because nothing is stored: a missing key reads as on, and reading it
        // does not write a default.
        Assert.False(rig.Game.Settings.HasKey(AudioManager.MusicKey));
        Assert.False(audio.musicSource!.IsPlaying);
    }

    [Theory]
    [InlineData("effects")]
    [InlineData("music")]
    public void A_stored_False_survives_a_restart_and_True_turns_it_back_on(string which)
    {
        using var rig = new SoundRig();
        // Switch and Set pick the property and the setter under test, so both switches run through
        // the same steps.
        bool Switch(AudioManager a) => which == "effects" ? a.OpenedEffect : a.OpenedMusic;
        void Set(AudioManager a, bool on)
        {
            if (which == "effects")
            {
                a.SetSoundEnable(on);
            }
            else
            {
                a.SetMusicEnable(on);
            }
        }

        Set(rig.Audio, false);
        Assert.False(Switch(rig.Audio));
        // Restart returns an AudioManager that knows nothing but the settings, so an off here must
        // have been stored.
        Assert.False(Switch(rig.Restart()));
        // The value is kept as text in the form bool.ToString gives, with a capital F; the reading
        // side depends on that spelling.
        Assert.Equal("False", rig.Game.Settings.GetString(which == "effects" ? "OpenedEffect" : "OpenedMusic"));
        // The other switch stays as it was.
        Assert.True(which == "effects" ? rig.Audio.OpenedMusic : rig.Audio.OpenedEffect);

        Set(rig.Audio, true);
        Assert.True(Switch(rig.Restart()));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("", true)]
    [InlineData("0", true)]
    public void A_stored_switch_reads_on_unless_it_says_False(string stored, bool on)
    {
        using var rig = new SoundRig();
        rig.Game.Settings.SetString("OpenedEffect", stored);
        rig.Game.Settings.Save();
        // The test is for the word "False" and not for "True", so an empty or unknown text leaves
        // the sound on.
        Assert.Equal(on, rig.Restart().OpenedEffect);
    }

    // Volume set before the switches (null: never set), the switch presses, the volume after each press.
    [Theory]
    [InlineData(0.4f, "off on", new[] { 0f, 0.4f })]
    [InlineData(null, "off on", new[] { 0f, 1f })]
    [InlineData(0.4f, "off on on", new[] { 0f, 0.4f, 0.4f })]
    [InlineData(0.7f, "on", new[] { 1f })]
    [InlineData(0.4f, "off off on", new[] { 0f, 0f, 1f })]
    public void Music_off_then_on_restores_the_volume_it_had(float? before, string presses, float[] volumes)
    {
        using var rig = new SoundRig();
        // Null skips the assignment, which leaves the volume at its initial value.
        if (before is float v)
        {
            rig.Audio.MusicVolume = v;
        }
        string[] steps = presses.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            // Off remembers the current volume and sets 0; on brings the remembered one back. From
            // 0.4, "off on on" stays at 0.4, but in "off off on" the second off finds 0 and the
            // 0.4 is lost, so on gives 1. On without an earlier off gives 1 as well, even from
            // 0.7.
            rig.Audio.SetMusicEnable(steps[i] == "on");
            Assert.Equal(volumes[i], rig.Audio.MusicVolume, 5);
        }
    }

    [Fact]
    public void Without_sources_the_music_volume_reads_0_and_nothing_plays()
    {
        using var rig = new SoundRig();
        // This component is added to a plain object and has neither a music nor a sound source.
        AudioManager bare = new GameObject("bare").AddComponent<AudioManager>();
        bare.MusicVolume = 0.5f;
        Assert.Equal(0f, bare.MusicVolume);
        // These calls have no result to check; the test passes if none of them throws without a
        // source.
        bare.SetMusicEnable(false);
        bare.SetMusicEnable(true);
        bare.SetSoundSourceEnable(false);
        bare.StopSound();
        Assert.False(bare.SoundSourceEnabled);
    }

    [Fact]
    public void An_interface_sound_plays_once_at_0_9_and_overlapping_ones_go_on_until_StopSound()
    {
        using var rig = new SoundRig();
        rig.LoadUiBundles();
        rig.Audio.soundSource!.Volume = 0.5f;
        rig.Audio.PlaySound(AudioConst.AUDIO_MENU_OK);
        rig.Audio.PlaySound(AudioConst.AUDIO_CARD_GLOD);
        // The frame lets the engine hand the started sounds to the device before the counts are
        // read.
        rig.Host.RunFrames(1);
        Assert.Equal(new[] { "s_menubutton_go", "s_cardshow3" }, rig.Started);
        // The source volume of 0.5 times the one-shot scale of 0.9 gives 0.45.
        Assert.All(rig.Device.Events, e => Assert.Equal(0.45f, e.Volume, 5));
        Assert.Equal(2, rig.Device.PlayingCount);

        // One call ends both overlapping sounds, not just the latest.
        rig.Audio.StopSound();
        Assert.Equal(0, rig.Device.PlayingCount);
        Assert.False(rig.Audio.soundSource.IsPlaying);
    }

    /// <summary>
    /// The text "null" is ignored just like an empty or absent name; a real name without a clip is
    /// the one case that warns.
    /// </summary>
    [Theory]
    [InlineData("null", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("no_such_clip", true)]
    public void Ignored_and_missing_names_play_nothing_and_only_a_missing_clip_is_logged(string? name, bool logged)
    {
        using var rig = new SoundRig();
        rig.LoadUiBundles();
        // Opened after the bundles are loaded, so warnings from loading are not captured.
        using var log = new LogCapture();
        rig.Audio.PlaySound(name);
        Assert.Empty(rig.Device.Events);
        // The prefix filter keeps unrelated warnings from failing the test.
        string[] warnings = log.Of(LogType.Warning).Where(w => w.StartsWith("Error: LoadAudio is NULL :", StringComparison.Ordinal)).ToArray();
        Assert.Equal(logged ? new[] { "Error: LoadAudio is NULL :" + name } : Array.Empty<string>(), warnings);
    }

    [Theory]
    [InlineData("effects off")]
    [InlineData("source disabled")]
    public void Switched_off_effects_and_a_disabled_source_are_silent_until_turned_on_again(string how)
    {
        using var rig = new SoundRig();
        rig.LoadUiBundles();
        void Turn(bool on)
        {
            if (how == "effects off")
            {
                rig.Audio.SetSoundEnable(on);
            }
            else
            {
                rig.Audio.SetSoundSourceEnable(on);
            }
        }

        Turn(false);
        rig.Audio.PlaySound(AudioConst.ADUIO_SETTING_SWITCH);
        Assert.Empty(rig.Started);
        Turn(true);
        rig.Audio.PlaySound(AudioConst.ADUIO_SETTING_SWITCH);
        // One entry, not two: the request made while switched off was dropped and not saved for
        // later.
        Assert.Equal(new[] { "set_ui_switch" }, rig.Started);
    }

    [Fact]
    public void Switching_effects_off_from_a_playing_sound_lets_it_go_on()
    {
        using var rig = new SoundRig();
        rig.LoadUiBundles();
        rig.Audio.PlaySound(AudioConst.AUDIO_CARD_GLOD);
        // The switch holds back new sounds and leaves running ones alone; StopSound is the call
        // that cuts them.
        rig.Audio.SetSoundEnable(false);
        rig.Host.RunFrames(1);
        Assert.Equal(1, rig.Device.PlayingCount);
    }

    [Fact]
    public void Every_interface_sound_name_of_the_game_is_a_sounding_clip_of_the_ui_sound_bundle()
    {
        using var rig = new SoundRig();
        rig.LoadUiBundles();
        // The names the screens pass, by constant or literally, are names of the list.
        var names = new HashSet<string>(AudioConst.All) { UIMainWindow.PlaySound, UIMessageBox.ButtonSound, UIGalleryItem.CenterSound, UIPopupBaseSettingWindow.SwitchSound };
        // The set merges equal names, so a screen constant missing from AudioConst.All adds an
        // entry and breaks the count. Adding a sound to the list means raising this number.
        Assert.Equal(14, names.Count);
        foreach (string literal in PlaySoundLiterals())
        {
            Assert.Contains(literal, names);
        }
        foreach (string name in names)
        {
            Engine.Resources.AudioClip clip = Assert.IsType<Engine.Resources.AudioClip>(App.ResMgr!.GetAudioClip(name));
            Assert.EndsWith(name + ".wav", clip.SoundFile);
            WavSound wav = WavSound.Load(clip.SoundFile!);
            // The lower bounds on length and peak catch an empty or silent file, and the upper
            // peak bound catches one driven to full scale.
            Assert.InRange(wav.Length, 0.03f, 1.5f);
            Assert.InRange(wav.Samples.Max(Math.Abs), 0.1f, 0.99f);
        }
    }

    // String literals handed straight to PlaySound anywhere in the game's code.
    private static IEnumerable<string> PlaySoundLiterals()
    {
        // Climbs from the test binaries to the folder that holds Tennis.slnx. Above the drive root
        // GetDirectoryName gives null, which ends the loop and leads to the exception below. As
        // this is an iterator, that exception appears when the caller starts the foreach.
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Tennis.slnx")))
        {
            root = Path.GetDirectoryName(root);
        }
        string src = Path.Combine(root ?? throw new InvalidOperationException("repository root not found"), "src", "Tennis");
        foreach (string file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Matches calls whose whole argument is one plain literal; names passed as constants
            // or built at run time are not found here.
            foreach (System.Text.RegularExpressions.Match m in Regex.Matches(File.ReadAllText(file), "PlaySound\\(\"([^\"]*)\"\\)"))
            {
                yield return m.Groups[1].Value;
            }
        }
    }
}
