/*
 * Plays sounds through a started game and checks what the headless audio backend recorded: which
 * clips, in what order and at what volume. Tests start their own game on a temporary folder,
 * several through a helper that fills the sound slots with named clips and runs one frame. They
 * then call the audio manager or click the settings buttons, and compare the backend's record or
 * the stored settings with exact values. Volumes are kept in the folder, so the restart tests set
 * them on one host and read them on the next.
 */
using Pitwick.Platform.Audio;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.Services;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Services;

public class AudioManagerTests
{
    /// <summary>
    /// The samples are all zero; tests tell clips apart by name alone.
    /// </summary>
    static PcmClip Clip(string name) => new(name, 22050, new short[64]);

    /// <summary>A started game whose sound slots hold clips named after their slots.</summary>
    static GameHost StartWithClips(TempFolder dir)
    {
        var host = GameHost.Start(dir.Path);
        var a = host.World.Audio;
        // Filled in place, so the array keeps the length the scene gave it; the digging test needs
        // slots 1 to 5 to exist.
        for (int i = 0; i < a.pickaxeAudio.Length; i++) a.pickaxeAudio[i] = Clip($"pickaxe{i}");
        // The lengths matter: the wrong-index test expects log lines that quote a panel list of 2
        // and a dirt list of 3.
        a.panelAudio = [Clip("panel open"), Clip("panel close")];
        a.dirtAudio = [Clip("dirt0"), Clip("dirt1"), Clip("dirt2")];
        a.hammerMetal = Clip("hammer");
        a.Coins = Clip("coins");
        a.DropAudio = Clip("drop");
        a.ChestOpenAudio = Clip("chest");
        a.QuestAudio = Clip("quest");
        a.LvlAudio = Clip("level");
        a.MusicSrc.GetComponent<AudioSource>()!.clip = Clip("music");
        // The frame runs only after the slots and the music source are filled, so the first frame
        // already finds the clips.
        host.Step();
        return host;
    }

    /// <summary>
    /// The record grows over the host's whole life, so an exact or empty expectation also shows
    /// that starting and stepping the game added no effect of its own.
    /// </summary>
    static IReadOnlyList<(string Clip, float Volume)> Played(GameHost host) => host.Backend.HeadlessAudio.Played;

    [Fact]
    public void Seven_digs_play_the_digging_clips_one_to_five_and_round_again()
    {
        using var dir = new TempFolder();
        var host = StartWithClips(dir);
        // Slot 0 holds "pickaxe0" but must not be heard: the calls walk through 1 to 5, and the
        // sixth starts again at 1. No frame runs between them, so digging sounds have no gap rule
        // like the one for pieces.
        for (int i = 0; i < 7; i++) host.World.Audio.PlayAudioPickaxe();
        Assert.Equal(["pickaxe1", "pickaxe2", "pickaxe3", "pickaxe4", "pickaxe5", "pickaxe1", "pickaxe2"], Played(host).Select(p => p.Clip));
    }

    [Fact]
    public void Each_play_operation_plays_its_clip_once_at_the_effects_volume()
    {
        using var dir = new TempFolder();
        var host = StartWithClips(dir);
        var a = host.World.Audio;
        a.PlayAudioPanel(0);
        a.PlayAudioPanel(1);
        a.PlayAudioLvl();
        a.PlayAudioCoins();
        a.PlayAudioChestOpen();
        a.PlayAudioDrop();
        a.PlayAudioQuest();
        a.PlayAudioHammer();
        a.PlayAudioDirt(1);

        Assert.Equal(["panel open", "panel close", "level", "coins", "chest", "drop", "quest", "hammer", "dirt1"], Played(host).Select(p => p.Clip));
        // Nothing has set a volume in this fresh folder, so 0.25 for effects and 0.2 for music are
        // the starting values; the settings test counts its steps from the same two.
        Assert.All(Played(host), p => Assert.Equal(0.25f, p.Volume));
        Assert.Equal("music", host.Backend.HeadlessAudio.Music);
        Assert.Equal(0.2f, host.Backend.HeadlessAudio.MusicVolume);
    }

    /// <summary>One frame is 0.025 s: a second piece sound one frame later falls in the 0.05 s gap, three frames later it does not.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_piece_sound_within_the_gap_after_another_is_dropped(int framesBetween, bool secondPlays)
    {
        using var dir = new TempFolder();
        var host = StartWithClips(dir);
        host.World.Audio.PlayAudioDirt(2);
        host.Step(framesBetween);
        // Without an argument the call plays slot 0, hence "dirt0" in the expected list.
        host.World.Audio.PlayAudioDirt();
        // Dropped in both rows. After one frame it is still inside the gap of "dirt2"; after three
        // frames "dirt0" has just played in this same frame and opened a new gap.
        host.World.Audio.PlayAudioDirt(1);

        string[] expected = secondPlays ? ["dirt2", "dirt0"] : ["dirt2"];
        Assert.Equal(expected, Played(host).Select(p => p.Clip));
    }

    [Fact]
    public void Stored_volumes_come_back_and_reach_every_source_at_the_first_frame()
    {
        using var dir = new TempFolder();
        var first = GameHost.Start(dir.Path);
        first.Step();
        first.World.Audio.SetVolumeMusic(0.6f);
        first.World.Audio.SetVolumeAudio(0.4f);
        // No volume is set on the restarted host, so 0.6 and 0.4 can only come from what the first
        // one stored. Its clips have to be filled in again before its first frame.
        var host = first.Restart();
        var a = host.World.Audio;
        a.MusicSrc.GetComponent<AudioSource>()!.clip = Clip("music");
        a.Coins = Clip("coins");
        a.hammerMetal = Clip("hammer");
        a.dirtAudio[0] = Clip("dirt0");
        host.Step();

        Assert.Equal(0.6f, host.Backend.HeadlessAudio.MusicVolume);
        a.PlayAudioCoins();
        a.PlayAudioHammer();
        a.PlayAudioDirt();
        Assert.All(Played(host), p => Assert.Equal(0.4f, p.Volume));
        Assert.Equal(0.4f - audioManager.FurnaceVolumeOffset, a._furnanseAudio.GetComponent<AudioSource>()!.volume, 5);
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.5f, true)]
    public void The_furnace_is_quieter_by_its_offset_and_silent_below_zero(float effects, bool furnaceHeard)
    {
        using var dir = new TempFolder();
        var host = StartWithClips(dir);
        // No frame runs between this call and the shot, so the setter itself has to pass the new
        // volume on to the furnace's source.
        host.World.Audio.SetVolumeAudio(effects);
        var furnace = host.World.Audio._furnanseAudio.GetComponent<AudioSource>()!;
        furnace.PlayOneShot(Clip("furnace"));

        // At 0.5 the shot is recorded at 0.5 minus the offset; at 0.1 nothing is recorded. The two
        // rows therefore hold only while the offset is at least 0.1 and below 0.5.
        if (furnaceHeard) Assert.Equal(("furnace", effects - audioManager.FurnaceVolumeOffset), Assert.Single(Played(host)));
        else Assert.Empty(Played(host));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_music_volume_follows_the_setting_within_silence_and_full(float set, float heard)
    {
        using var dir = new TempFolder();
        var host = StartWithClips(dir);
        // Out-of-range values land on the nearest end: -1 gives 0 and 7 gives 1. NaN needs its own
        // row because comparisons with it are false, so a plain clamp would let it through.
        host.World.Audio.SetVolumeMusic(set);
        Assert.Equal(heard, host.Backend.HeadlessAudio.MusicVolume);
    }

    [Fact]
    public void The_settings_controls_step_the_volumes_in_twentieths_from_their_starting_steps_and_stop_at_silence()
    {
        using var dir = new TempFolder();
        var host = StartWithClips(dir);
        var panel = OpenSettings(host);
        var music = panel.Find("MusicVolume")!;
        var sounds = panel.Find("SoundsVolume")!;

        // Music starts at 0.2, which is step 4 of 20, so one press gives 5 / 20 = 0.25. Effects
        // start at step 5, and one press down gives 4 / 20 = 0.2.
        ButtonIn(music, "Louder").Click();
        Assert.Equal(0.25f, host.World.Audio.musicVolume);
        Assert.Equal(0.25f, host.Backend.HeadlessAudio.MusicVolume);
        ButtonIn(sounds, "Quieter").Click();
        Assert.Equal(0.2f, host.World.Audio.audioVolume);
        // Four of these ten presses reach zero from step 4; the other six must leave it there and
        // not go negative.
        for (int i = 0; i < 10; i++) ButtonIn(sounds, "Quieter").Click();
        Assert.Equal(0f, host.World.Audio.audioVolume);

        host.World.Audio.PlayAudioCoins();
        // The coin clip is in its slot, so only the zero volume keeps it out of the record.
        Assert.Empty(Played(host));
    }

    /// <summary>
    /// A step is a twentieth, so the expected count is the volume times 20: 0.35 gives 7 and 0.65
    /// gives 13. The rows include both ends, 0 and 20 lit steps.
    /// </summary>
    public static TheoryData<float, float, int, int> StoredVolumes => new()
    {
        // music, effects stored → steps shown for music, effects
        { 0f, 0.5f, 0, 10 },
        { 1f, 0f, 20, 0 },
        { 0.2f, 0.25f, 4, 5 },
        { 0.35f, 0.65f, 7, 13 },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void After_a_restart_the_bars_show_the_stored_volumes_and_the_first_press_moves_from_them(float music, float effects, int musicSteps, int effectSteps)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        host.World.Audio.SetVolumeMusic(music);
        host.World.Audio.SetVolumeAudio(effects);
        host = host.Restart();
        host.Step();

        var panel = OpenSettings(host);
        var musicRow = panel.Find("MusicVolume")!;
        var effectsRow = panel.Find("SoundsVolume")!;
        Assert.Equal(musicSteps, LitSteps(musicRow));
        Assert.Equal(effectSteps, LitSteps(effectsRow));

        // One press down from silence stays silent; one press down from anything else is one step less.
        ButtonIn(musicRow, "Quieter").Click();
        // For the stored 0.35, 7 lit steps become 6 and the volume 6 / 20 = 0.3. Comparing to four
        // decimals leaves room for float rounding.
        Assert.Equal(Math.Max(0, musicSteps - 1) / 20f, host.World.Audio.musicVolume, 4);
        Assert.Equal(Math.Max(0, musicSteps - 1), LitSteps(musicRow));
    }

    static int LitSteps(GameObject row)
    {
        // The bars component must sit on the row object itself. A step counts as lit only when its
        // colour equals the "on" colour exactly.
        var bars = row.GetComponent<VolumeBars>()!;
        return bars.steps.Count(s => s.color == bars.onColor);
    }

    [Fact]
    public void Without_a_sound_device_every_sound_is_accepted_and_nothing_fails()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        // Checked first, because the calls below say nothing about a missing device if the backend
        // reports one.
        Assert.False(host.Backend.Audio.Available);
        host.Step();
        var a = host.World.Audio;
        for (int i = 0; i < 7; i++) a.PlayAudioPickaxe();
        a.PlayAudioPanel(0);
        a.PlayAudioPanel(1);
        a.PlayAudioLvl();
        a.PlayAudioCoins();
        a.PlayAudioChestOpen();
        a.PlayAudioDrop();
        a.PlayAudioQuest();
        a.PlayAudioHammer();
        a.PlayAudioDirt();
        a.SetVolumeAudio(0.3f);
        a.SetVolumeMusic(0.3f);
        // Two seconds of frames give a failure that surfaces only after the calls time to reach
        // the log.
        host.RunSeconds(2f);

        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevels.Error && l.Message.Contains("sound", StringComparison.Ordinal));
        NoServiceFailures(host.Log);
    }

    [Fact]
    public void Empty_slots_missing_sources_and_wrong_indices_play_nothing_and_never_throw()
    {
        using var dir = new TempFolder();
        var host = StartWithClips(dir);
        var a = host.World.Audio;
        a.Coins = null;
        a.pickaxeAudio = new PcmClip?[6];
        // The third kind of absence, after a null slot and an array of six nulls: the object is
        // gone. The frame that follows lets the destruction happen before the calls.
        host.Scene.Destroy(a.blObj);
        host.Step();

        a.PlayAudioCoins();
        a.PlayAudioPickaxe();
        // The hammer clip is still in its slot, so its silence comes from the destroyed object and
        // not from an empty slot.
        a.PlayAudioHammer();
        a.SetVolumeAudio(0.5f);
        // One index past the end and one below zero; each must end in a log line naming the index
        // and the list's length instead of an exception.
        a.PlayAudioPanel(5);
        a.PlayAudioDirt(-1);
        Assert.Empty(Played(host));
        Assert.True(host.Log.Contains(LogLevels.Error, "there is no sound 5 in a list of 2"));
        Assert.True(host.Log.Contains(LogLevels.Error, "there is no sound -1 in a list of 3"));
        NoServiceFailures(host.Log);
    }
}
