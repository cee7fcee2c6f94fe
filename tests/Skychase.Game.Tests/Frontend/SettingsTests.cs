/*
 * Exercises the settings controls: sound, music volume, quality, control scheme and the sound
 * effect check. The tests build a small object tree, add it to a GameWorld and use the controls as
 * the player would, by calling a button's method or changing a slider's value. Results are read
 * from the engine, from the audio sources or from the stored preferences. Some checks follow
 * Engine.Add without a frame between, which pins work that has to be done as soon as the object is
 * added.
 */
using Skychase.Game.Frontend;
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Frontend;

public sealed class SettingsTests
{
    [Fact]
    public void Two_presses_of_the_sound_button_bring_the_sound_back()
    {
        var w = new GameWorld();
        var root = new GameObject("Sound");
        var s = root.AddComponent<AudioOnOff>();
        s.soundOn = MenuParts.Child(root, "On");
        s.soundOff = MenuParts.Child(root, "Off");
        w.Engine.Add(root);
        // Both pictures start active, so the first frame has to hide the "off" one to match a
        // volume of 1.
        w.Frames(1);
        Assert.False(s.soundOff.ActiveSelf);
        s.SoundMethod();
        Assert.Equal((0f, true, false), (w.Engine.ListenerVolume, s.soundOff.ActiveSelf, s.soundOn.ActiveSelf));
        s.SoundMethod();
        Assert.Equal((1f, false, true), (w.Engine.ListenerVolume, s.soundOff.ActiveSelf, s.soundOn.ActiveSelf));
    }

    /// <summary>
    /// Builds the settings screen with the given number of music sources, which may be 0. They
    /// start at volume 1, so a silent source later shows that the stored setting was applied. The
    /// slider and the holder are handed over as objects, not as components.
    /// </summary>
    private static (menuSettingManagerScript Settings, Slider Slider, AudioSource[] Music) MusicSettings(GameWorld w, int sources)
    {
        var root = new GameObject("Settings");
        var holder = MenuParts.Child(root, "Holder");
        holder.AddComponent<playerPreferenceManagerScript>();
        var slider = MenuParts.Child(root, "Slider").AddComponent<Slider>();
        var music = Enumerable.Range(0, sources).Select(i => MenuParts.Child(root, "Music" + i).AddComponent<AudioSource>()).ToArray();
        foreach (var m in music) m.Volume = 1f;
        var s = root.AddComponent<menuSettingManagerScript>();
        s.musicSlider = slider.GameObject;
        s.preferenceManager = holder;
        s.audioSourcesUsed = music.Select(m => m.GameObject).ToArray();
        // The slider reaches the settings script through a binding by component and method name,
        // as a scene would hold it. nameof keeps the names right when the script is renamed.
        slider.onValueChanged.Add(new OperationBinding { Target = root, Component = nameof(menuSettingManagerScript), Method = nameof(menuSettingManagerScript.SetmusicValue) });
        w.Engine.Add(root);
        w.Frames(1);
        return (s, slider, music);
    }

    [Fact]
    public void The_music_starts_silent_and_the_slider_sets_and_stores_its_volume()
    {
        var w = new GameWorld();
        var (_, slider, music) = MusicSettings(w, 2);
        // Nothing has been stored under "MusicSensitivity" yet, and that counts as 0, not as full
        // volume.
        Assert.Equal(0f, slider.Value);
        Assert.All(music, m => Assert.Equal(0f, m.Volume));

        // No frame runs before the checks, so the change must pass through the binding to the
        // preference and the sources at once.
        slider.Value = 0.5f;
        Assert.Equal(0.5f, w.Prefs.GetFloat("MusicSensitivity"));
        Assert.All(music, m => Assert.Equal(0.5f, m.Volume));

        // A later scene's music source starts at the stored volume.
        var later = new GameObject("Later");
        later.AddComponent<AudioSource>().Volume = 1f;
        later.AddComponent<musicVolumeAdjustScript>().playerPreference = MenuParts.Child(later, "Holder");
        // Child 0 is the holder created on the line above. It needs its preference script before
        // the tree is added, because the volume is read during the add.
        later.Transform.GetChild(0).GameObject.AddComponent<playerPreferenceManagerScript>();
        w.Engine.Add(later);
        Assert.Equal(0.5f, later.GetComponent<AudioSource>()!.Volume);
    }

    [Fact]
    public void With_no_music_sources_the_slider_still_stores_its_value()
    {
        var w = new GameWorld();
        // An empty source list must not keep the value from being stored.
        var (_, slider, _) = MusicSettings(w, 0);
        slider.Value = 0.25f;
        Assert.Equal(0.25f, w.Prefs.GetFloat("MusicSensitivity"));
    }

    [Fact]
    public void The_music_controller_keeps_its_source_at_the_sliders_value()
    {
        var w = new GameWorld();
        var root = new GameObject("Music");
        var c = root.AddComponent<Music_Controller>();
        c.music = root.AddComponent<AudioSource>();
        c.volume = MenuParts.Child(root, "Slider").AddComponent<Slider>();
        w.Engine.Add(root);
        // This slider has no binding. The controller has to copy the value over by itself during
        // the frame that follows.
        c.volume.Value = 0.7f;
        w.Frames(1);
        Assert.Equal(0.7f, c.music.Volume);
    }

    [Fact]
    public void Quality_buttons_switch_the_level_for_the_run_with_a_click()
    {
        var w = new GameWorld();
        var root = new GameObject("Quality");
        root.AddComponent<AudioSource>();
        var q = root.AddComponent<QualitySetting>();
        q.src = root.GetComponent<AudioSource>();
        q.click = AudioClip.FromSamples("click", new float[64]);
        w.Engine.Add(root);
        var levels = w.Engine.GetSystem<QualitySettings>();
        for (var i = 0; i < levels.Levels.Count; i++)
        {
            q.SetQuality(i);
            Assert.Equal(i, levels.CurrentIndex);
        }
        // An index past the end selects the last level and doesn't fail.
        q.SetQuality(99);
        Assert.Equal(levels.Levels.Count - 1, levels.CurrentIndex);
    }

    /// <summary>
    /// Codes are matched with their case, so "gyro" doesn't select Gyro and the scheme set
    /// beforehand still stands.
    /// </summary>
    [Theory]
    [InlineData("Touch", ControlSchemeKind.Touch)]
    [InlineData("Gyro", ControlSchemeKind.Gyro)]
    [InlineData("Steering", ControlSchemeKind.Steering)]
    [InlineData("gyro", ControlSchemeKind.Steering)]
    public void Control_buttons_choose_the_scheme_for_the_run(string code, ControlSchemeKind expected)
    {
        var w = new GameWorld();
        ControlScheme.Current = ControlSchemeKind.Steering;
        var c = w.Engine.CreateObject("Controls").AddComponent<Controls>();
        c.button(code);
        Assert.Equal(expected, ControlScheme.Current);
        c.ChangeControls();
        Assert.False(c.steering);
        // The scheme is static and would otherwise carry over into other tests.
        ControlScheme.Current = ControlSchemeKind.Steering;
    }

    [Fact]
    public void The_sfx_check_plays_only_when_asked_to()
    {
        // A new world for each value keeps one run's preference out of the next. Just 1 starts the
        // sound; 0 and 2 both leave it silent, so the value isn't read as "anything but zero".
        foreach (var stored in new[] { 0, 1, 2 })
        {
            var w = new GameWorld();
            w.Prefs.SetInt("SFXPlayerActive", stored);
            var go = new GameObject("Sfx");
            go.AddComponent<AudioSource>().Clip = AudioClip.FromSamples("sfx", new float[64]);
            go.AddComponent<SfxCheck>();
            w.Engine.Add(go);
            Assert.Equal(stored == 1, go.GetComponent<AudioSource>()!.IsPlaying);
        }
    }
}
