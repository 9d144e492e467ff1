/*
 * Checks muting by what reaches the headless audio device: the number of effects played and the
 * music volume set there. The tests press M, click the option in the settings or put the window in
 * the background, and then compare the device with SoundControl's state. Setting reads the saved
 * choice straight from the settings file in the data folder, so it shows what a restart will find.
 * A change of the background state needs a stepped frame before it can be read.
 */
using System.Text.Json;
using Pitwick.Platform.Backend;
using Pitwick.Platform.Storage;
using Pitwick.SceneSetup;
using Pitwick.Services;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.Services;

public class SoundControlTests
{
    static SoundControl Sound(GameHost host) => host.Scene.FindComponent<SoundControl>()!;

    /// <summary>Plays an effect and says whether it reached the device.</summary>
    static bool EffectHeard(GameHost host)
    {
        // Compares the count before and after, so effects played earlier do not matter. Each call
        // plays a sound itself when the game is audible.
        int before = host.Backend.HeadlessAudio.Played.Count;
        host.World.Audio.PlayAudioCoins();
        return host.Backend.HeadlessAudio.Played.Count > before;
    }

    static JsonElement Setting(string folder, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, BuildSettings.FileName)));
        // The clone is needed because elements of a JsonDocument become invalid once it is
        // disposed, which happens on return.
        return doc.RootElement.GetProperty(key).Clone();
    }

    [Fact]
    public void M_mutes_everything_with_a_brief_note_the_choice_is_kept_and_M_brings_the_sound_back_at_its_volume()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step(2);
        float music = host.Backend.HeadlessAudio.MusicVolume;
        // Makes sure that music is audible to begin with, or the zero after muting would prove
        // nothing.
        Assert.True(music > 0f);
        Assert.True(EffectHeard(host));

        host.Press(Key.M);
        var note = host.World.Ui.Find("SoundNote")!;
        Assert.True(note.ActiveSelf);
        Assert.Equal("Sound off (M)", note.Find("Text")!.GetComponent<Pitwick.Platform.UI.Label>()!.text);
        Assert.Equal(0f, host.Backend.HeadlessAudio.MusicVolume);
        Assert.False(EffectHeard(host));
        Assert.True(Setting(dir.Path, PlayerChoices.MutedKey).GetBoolean());
        host.RunSeconds(SoundControl.NoteSeconds + 0.1f);
        Assert.False(note.ActiveSelf);

        // The music volume set while muted is the one heard after.
        host.World.Audio.SetVolumeMusic(0.6f);
        // The new volume is remembered but not passed to the device while muted. After the restart
        // and the second M, the device must have the manager's musicVolume.
        Assert.Equal(0f, host.Backend.HeadlessAudio.MusicVolume);

        var again = host.Restart();
        again.Step(2);
        Assert.True(Sound(again).Muted);
        Assert.Equal(0f, again.Backend.HeadlessAudio.MusicVolume);
        Assert.False(EffectHeard(again));

        again.Press(Key.M);
        Assert.Equal("Sound on (M)", again.World.Ui.Find("SoundNote")!.Find("Text")!.GetComponent<Pitwick.Platform.UI.Label>()!.text);
        Assert.Equal(again.World.Audio.musicVolume, again.Backend.HeadlessAudio.MusicVolume);
        Assert.True(EffectHeard(again));
        Assert.False(Setting(dir.Path, PlayerChoices.MutedKey).GetBoolean());
    }

    /// <summary>
    /// Silent means muted, or in the background with the option on. The option alone or the
    /// background alone leaves the game audible, as the second and third rows show.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, true, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, true, true)]
    public void The_game_is_silent_when_muted_or_in_the_background_with_that_option(bool muted, bool muteInBackground, bool inBackground, bool silent)
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        host.Step();
        if (muted) host.Press(Key.M);
        if (muteInBackground)
        {
            host.World.Events.OpenPanel(host.World.Ui.Find("Settings")!);
            host.RunSeconds(1.1f);
            var option = host.World.Ui.Find("Settings")!.Find("MuteInBackground")!;
            option.GetComponent<Pitwick.Platform.UI.Button>()!.Click();
            Assert.True(option.GetComponent<OptionToggle>()!.IsOn);
            Assert.True(option.Find("Box")!.Find("Tick")!.ActiveSelf);
        }
        host.Backend.InBackground = inBackground;
        host.Step();

        Assert.Equal(silent, Sound(host).Silent);
        Assert.Equal(!silent, EffectHeard(host));
        // Back in the foreground only the mute counts. The row false, true, true was silent a
        // moment ago and must be audible again without any key press.
        host.Backend.InBackground = false;
        host.Step();
        Assert.Equal(muted, Sound(host).Silent);
        // GetProperty throws when the key is absent, so the choice must be in the file even when
        // it was left off.
        Assert.Equal(muteInBackground, Setting(dir.Path, PlayerChoices.MuteInBackgroundKey).GetBoolean());
    }
}
