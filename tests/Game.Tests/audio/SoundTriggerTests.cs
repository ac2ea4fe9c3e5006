/*
 * Checks the components that start a sound on an object: PlaySound, PlaySoundAuto and PlayOnClick.
 * The first two are built by Authored on an inactive object, so that their settings are in place
 * before they wake, and are then triggered by hand or by waking. The tests differ in whether the
 * game has been started and whether its sound setting is on, since PlaySound obeys that setting
 * and PlayOnClick does not.
 */
using Veltrano.Engine;
using Veltrano.Quorvex.Tests.Core;

namespace Veltrano.Quorvex.Tests.Audio;

public sealed class SoundTriggerTests : IDisposable
{
    private readonly TestGame _g = new();
    private readonly AudioClip _clip = AudioClip.Create("tone", new float[2000], 1, 1000); // 2 s

    public void Dispose() => _g.Dispose();

    private void SoundSetting(bool on) => _g.Game.Config.GameSetup.SETUP_SOUND_ENABLED = on;

    /// <summary>An object with a source and a trigger, authored before the trigger wakes.</summary>
    private (T trigger, AudioSource source) Authored<T>(Action<T>? settings = null) where T : Behaviour, new()
    {
        // The object is inactive while it is put together, so waking waits for the last SetActive.
        // PlayOnAwake is off so that a playing source can only be the trigger's doing.
        var go = new GameObject("sound");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = _clip;
        var trigger = go.AddComponent<T>();
        settings?.Invoke(trigger);
        go.SetActive(true);
        return (trigger, source);
    }

    [Theory]
    [InlineData(true, 0f)]      // sound on: starts again from the beginning
    [InlineData(false, 0.75f)]  // sound off: silent, and what plays goes on
    public void PlaySound_obeys_the_saved_sound_setting(bool soundOn, float timeAfter)
    {
        _g.Started();
        var (trigger, source) = Authored<PlaySound>();
        source.Play();
        // Three frames of 0.25 s put the source at 0.75 s, well inside the 2 s clip, so a restart
        // (0) and an undisturbed source (0.75) are easy to tell apart.
        _g.StepSeconds = 0.25f;
        _g.Frames(3);
        SoundSetting(soundOn);
        trigger.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(timeAfter, source.Time, 3);

        // From a stopped source the two settings differ in IsPlaying itself, which the check above
        // could not show because the source was already running.
        source.Stop();
        trigger.Play();
        Assert.Equal(soundOn, source.IsPlaying);
    }

    [Fact]
    public void PlaySoundAuto_plays_when_created_unless_told_not_to_and_is_silent_without_a_game()
    {
        var (early, earlySource) = Authored<PlaySoundAuto>();   // no game manager yet
        Assert.False(earlySource.IsPlaying);
        early.Play();
        Assert.False(earlySource.IsPlaying);

        _g.Started();
        // No frame is stepped before the assertion, so the sound has to start while the object is
        // being activated.
        var (_, autoSource) = Authored<PlaySoundAuto>();
        Assert.True(autoSource.IsPlaying);
        var (manual, manualSource) = Authored<PlaySoundAuto>(t => t.autoplay = false);
        Assert.False(manualSource.IsPlaying);
        manual.Play();
        Assert.True(manualSource.IsPlaying);
    }

    /// <summary>
    /// The trigger is given only a clip. On waking it finds the source and button on its own
    /// object, turns PlayOnAwake off and hands the clip to the source.
    /// </summary>
    [Fact]
    public void PlayOnClick_plays_on_every_click_overlapping_whatever_the_setting_with_its_own_objects_parts()
    {
        _g.Started();
        SoundSetting(false);
        var go = new GameObject("button");
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        var button = go.AddComponent<Button>();
        var trigger = go.AddComponent<PlayOnClick>();
        trigger.audioClip = _clip;
        go.SetActive(true);
        Assert.Same(source, trigger.audioSource);
        Assert.Same(button, trigger.button);
        Assert.False(source.PlayOnAwake);
        Assert.Same(_clip, source.Clip);

        StartupTests.Click(button);
        _g.Frames(3);
        StartupTests.Click(button);
        // Two live voices on one source show that a click adds a one-shot, where calling Play
        // again would restart the sound. They are listed in the order they were started.
        var voices = PresentationSystem.Of(_g.Rt).Audio.Voices.Where(v => v.Source == source).ToArray();
        Assert.Equal(2, voices.Length);
        Assert.All(voices, v => Assert.True(v.IsOneShot));
        Assert.True(voices[0].Time > voices[1].Time);     // the first goes on under the second
    }
}
