/*
 * Plays music and effects through engine audio sources and keeps an entry for each sound under an
 * integer code. Each play call checks that the controller can still play, clears out ended
 * entries, takes the next code, sets up a source and passes it to Start, which sets the volume,
 * plays it and stores the entry. The per-code methods look entries up in that same table and
 * ignore codes they do not find. The settings rescale the sources in the table, so a change is
 * heard in sounds already playing. After Dispose, play calls return 0.
 */
using System.Numerics;
using Veltrano.Engine;

namespace Veltrano.Tools.Audio;

/// <summary>The four player settings every sound obeys.</summary>
public interface IAudioController
{
    bool SoundEnabled { get; set; }
    bool MusicEnabled { get; set; }
    float SoundVolume { get; set; }
    float MusicVolume { get; set; }
}

/// <summary>Sound effects, flat or positioned, addressed by the code each play call returns.</summary>
public interface IAudioPlayer
{
    /// <summary>
    /// Returns the code for the other methods, or 0 when nothing was played.
    /// </summary>
    int PlayAudioClip2D(AudioClip clip, float volumeProportion = 1, bool looped = false);
    int PlayAudioClip3D(AudioClip clip, Vector3 position, float maxSoundDistance, float volumeProportion = 1, bool looped = false);
    void StopPlayingClip(int audioCode);
    bool IsAudioClipCodePlaying(int audioCode);
    void SetAudioListenerToPosition(Vector3 position);
    void SetSourcePositionTo(int audioCode, Vector3 destinationPos);
}

/// <summary>Looped music, addressed by code; it can be paused and resumed.</summary>
public interface IMusicPlayer
{
    int PlayMusicClip(AudioClip clip, float volumeProportion = 1);
    void StopPlayingMusicClip(int audioCode);
    void PausePlayingClip(int audioCode);
    void ResumeClipIfInPause(int audioCode);
    bool IsMusicClipCodePlaying(int audioCode);
}

/// <summary>Carries the controller's listener on its "AUDIO" object.</summary>
public sealed class AudioPresenter : Behaviour
{
    public AudioListener? Listener;
}

/// <summary>
/// The game's sound player: music and flat or positioned effects on engine audio sources, each
/// handed back as a code, under the four saved settings (sound on, music on, their volumes).
/// A plain object: its owner (a level, a menu) creates it and disposes it. Finished sounds are
/// cleaned up lazily, when the next one is asked for.
/// </summary>
public sealed class AudioController : IAudioController, IAudioPlayer, IMusicPlayer, IDisposable
{
    /// <summary>
    /// The settings are saved under these names, so changing one would leave the player's saved
    /// value behind.
    /// </summary>
    public const string SoundEnabledKey = "Veltrano.Audio.AudioController.soundEnabled";
    public const string MusicEnabledKey = "Veltrano.Audio.AudioController.musicEnabled";
    public const string SoundVolumeKey = "Veltrano.Audio.AudioController.soundVolume";
    public const string MusicVolumeKey = "Veltrano.Audio.AudioController.musicVolume";
    public const string MovingFlatSoundError = "попытка управлять 2d как 3d sound";

    /// <summary>One sound started and not yet cleaned up.</summary>
    public sealed class AudioSourceData
    {
        public AudioSource Source = null!;
        public int AudioCode;
        public bool IsMusic;
        /// <summary>
        /// True when the source has a holder object of its own, which decides what Discard destroys
        /// and whether the sound may be moved.
        /// </summary>
        public bool Is3Dsound;
        /// <summary>
        /// The last position asked for, which SetSourcePositionTo compares with before moving
        /// anything.
        /// </summary>
        public Vector3 SourceRequestedPos = Vector3.One;
        /// <summary>
        /// The caller's volume from 0 to 1, before the settings are applied. It is kept apart so
        /// that the real volume can be worked out again after each change.
        /// </summary>
        public float RequestedVolume;
        /// <summary>
        /// Keeps a paused sound from being taken for an ended one by ScanForEndedSources.
        /// </summary>
        public bool OnPause;
        /// <summary>
        /// The holder's transform for a positioned sound; null for flat sounds and music.
        /// </summary>
        public Transform? CachedPlacement;
    }

    private readonly SavableValue<bool> soundEnabled;
    private readonly SavableValue<bool> musicEnabled;
    private readonly SavableValue<float> soundVolume;
    private readonly SavableValue<float> musicVolume;
    /// <summary>
    /// Music and effects share this table and one code counter, so a code names one sound across
    /// both kinds.
    /// </summary>
    private readonly Dictionary<int, AudioSourceData> sourceMedia;
    private AudioPresenter? presenter;
    /// <summary>
    /// Raised before use, so the first code is 1 and 0 stays free to mean that nothing was played.
    /// </summary>
    private int audioCodeIndex;

    public AudioController()
    {
        soundEnabled = new SavableValue<bool>(SoundEnabledKey, true);
        musicEnabled = new SavableValue<bool>(MusicEnabledKey, true);
        soundVolume = new SavableValue<float>(SoundVolumeKey, 1f);
        musicVolume = new SavableValue<float>(MusicVolumeKey, 1f);
        sourceMedia = new Dictionary<int, AudioSourceData>();
        var root = new GameObject("AUDIO");
        presenter = root.AddComponent<AudioPresenter>();
        // The listener has its own child object, so it can be moved without shifting the "AUDIO"
        // object that the positioned sounds hang from.
        var listenerObject = new GameObject("LISTENER");
        var listener = listenerObject.AddComponent<AudioListener>();
        listenerObject.Transform.SetParent(root.Transform, false);
        presenter.Listener = listener;
    }

    /// <summary>The entries not yet cleaned up, by code.</summary>
    public IReadOnlyDictionary<int, AudioSourceData> Entries => sourceMedia;

    /// <summary>The controller's "AUDIO" object; none after <see cref="Dispose"/>.</summary>
    public GameObject? Root => presenter.IsAlive() ? presenter.GameObject : null;

    // ------------------------------------------------------------------ settings

    public bool SoundEnabled
    {
        get => soundEnabled.Value;
        set
        {
            if (value == soundEnabled.Value) return;
            // Switching off sets the running sources to volume 0 but does not stop them, and the
            // saved volume is untouched, so switching on again brings them back at their former
            // level.
            ApplyVolume(music: false, value ? soundVolume.Value : 0f);
            soundEnabled.Value = value;
        }
    }

    public bool MusicEnabled
    {
        get => musicEnabled.Value;
        set
        {
            if (value == musicEnabled.Value) return;
            ApplyVolume(music: true, value ? musicVolume.Value : 0f);
            musicEnabled.Value = value;
        }
    }

    public float SoundVolume
    {
        get => soundVolume.Value;
        set
        {
            var v = Clamp(value);
            // Saved even while sound is off; the new level is then heard once sound is switched
            // on.
            soundVolume.Value = v;
            if (soundEnabled.Value) ApplyVolume(music: false, v);
        }
    }

    public float MusicVolume
    {
        get => musicVolume.Value;
        set
        {
            var v = Clamp(value);
            musicVolume.Value = v;
            if (musicEnabled.Value) ApplyVolume(music: true, v);
        }
    }

    /// <summary>
    /// NaN fails both comparisons, so it needs its own test to become 0. Otherwise 1.5 gives 1 and
    /// −0.2 gives 0.
    /// </summary>
    private static float Clamp(float v) => v > 1f ? 1f : v < 0f || float.IsNaN(v) ? 0f : v;

    /// <summary>
    /// Works from the requested volume, not the current one, so repeated changes do not pile up: a
    /// sound asked for at 0.5 under a setting of 0.8 plays at 0.4, and at 0.5 again once the
    /// setting is 1.
    /// </summary>
    private void ApplyVolume(bool music, float settingVolume)
    {
        foreach (var e in sourceMedia.Values)
            if (e.IsMusic == music && e.Source.IsAlive()) e.Source.Volume = e.RequestedVolume * settingVolume;
    }

    /// <summary>
    /// A sound started while its setting is off still plays at volume 0 and gets a code, so it can
    /// become audible later.
    /// </summary>
    private float EffectiveVolume(bool music, float requested) =>
        music
            ? (musicEnabled.Value ? requested * musicVolume.Value : 0f)
            : (soundEnabled.Value ? requested * soundVolume.Value : 0f);

    // ------------------------------------------------------------------ playing

    public int PlayMusicClip(AudioClip clip, float volumeProportion = 1)
    {
        // Checked before a code is taken or a component added, so a refused call leaves nothing
        // behind.
        if (!CanPlay(clip)) return 0;
        var volume = Clamp(volumeProportion);
        ScanForEndedSources();
        var code = ++audioCodeIndex;
        var source = presenter!.GameObject.AddComponent<AudioSource>();
        // Playback is left to Start, which sets the volume first.
        source.PlayOnAwake = false;
        source.Clip = clip;
        // Music loops whatever the caller wants, so it lasts until it is stopped.
        source.Loop = true;
        source.Priority = 0;
        source.SpatialBlend = 0;
        source.MinDistance = 0.06f;
        return Start(new AudioSourceData { Source = source, AudioCode = code, IsMusic = true, RequestedVolume = volume });
    }

    public int PlayAudioClip2D(AudioClip clip, float volumeProportion = 1, bool looped = false)
    {
        if (!CanPlay(clip)) return 0;
        var volume = Clamp(volumeProportion);
        ScanForEndedSources();
        var code = ++audioCodeIndex;
        // Flat sounds add their source to the shared "AUDIO" object, as they need no position of
        // their own.
        var source = presenter!.GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = looped;
        source.SpatialBlend = 0;
        source.MinDistance = 0.06f;
        return Start(new AudioSourceData { Source = source, AudioCode = code, RequestedVolume = volume });
    }

    public int PlayAudioClip3D(AudioClip clip, Vector3 position, float maxSoundDistance, float volumeProportion = 1, bool looped = false)
    {
        if (!CanPlay(clip)) return 0;
        var volume = Clamp(volumeProportion);
        ScanForEndedSources();
        var code = ++audioCodeIndex;
        // A positioned sound needs its own object, because a source is placed by moving the object
        // it sits on. Being a child of "AUDIO", it belongs to the tree that Dispose destroys.
        var holder = new GameObject("Audio 3D source");
        holder.Transform.SetParent(presenter!.Transform, false);
        holder.Transform.Position = position;
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = looped;
        source.SpatialBlend = 1;
        source.MinDistance = 0.4f;
        source.MaxDistance = maxSoundDistance;
        source.RolloffMode = AudioRolloffMode.Logarithmic;
        source.DopplerLevel = 0;
        source.ReverbZoneMix = 0;
        // a little variety, so a sound heard again and again does not drone
        source.Pitch = 1f + Rand.Presentation.Range(-0.1f, 0.1f);
        // The starting position is recorded as the requested one, so a first move to the same
        // place is skipped.
        return Start(new AudioSourceData
        {
            Source = source, AudioCode = code, Is3Dsound = true, SourceRequestedPos = position,
            RequestedVolume = volume, CachedPlacement = holder.Transform,
        });
    }

    /// <summary>
    /// A disposed controller (or one whose object went with its scene) plays nothing: the call is
    /// logged and answers code 0, which no sound ever has.
    /// </summary>
    private bool CanPlay(AudioClip clip)
    {
        // Covers both a presenter set to null by Dispose and one whose object has been destroyed.
        if (!presenter.IsAlive())
        {
            EngineLog.Warning("The audio controller was disposed; the sound is not played.");
            return false;
        }
        if (clip is null)
        {
            EngineLog.Warning("No audio clip given; nothing is played.");
            return false;
        }
        return true;
    }

    private int Start(AudioSourceData entry)
    {
        entry.OnPause = false;
        // Set before Play, so the sound does not begin at the wrong level.
        entry.Source.Volume = EffectiveVolume(entry.IsMusic, entry.RequestedVolume);
        entry.Source.Play();
        sourceMedia.Add(entry.AudioCode, entry);
        return entry.AudioCode;
    }

    /// <summary>Forgets the entries that have ended; paused ones stay however long they wait.</summary>
    private void ScanForEndedSources()
    {
        List<int>? ended = null;
        // A sound has ended when it is not paused and its source is either destroyed or no longer
        // playing. Codes are gathered first and removed after the loop, and the list is created
        // only if something has ended.
        foreach (var (code, e) in sourceMedia)
            if (!e.OnPause && !(e.Source.IsAlive() && e.Source.IsPlaying)) (ended ??= new()).Add(code);
        if (ended is null) return;
        foreach (var code in ended)
        {
            var e = sourceMedia[code];
            sourceMedia.Remove(code);
            Discard(e);
        }
    }

    /// <summary>
    /// A positioned sound's holder is destroyed whole. For the rest only the source component goes,
    /// because their object is shared with the other flat sounds and the music.
    /// </summary>
    private static void Discard(AudioSourceData e)
    {
        if (e.Is3Dsound && !e.IsMusic)
        {
            if (e.CachedPlacement.IsAlive()) EngineObject.Destroy(e.CachedPlacement.GameObject);
        }
        else if (e.Source.IsAlive()) EngineObject.Destroy(e.Source);
    }

    // ------------------------------------------------------------------ per code

    public void StopPlayingClip(int audioCode)
    {
        // Finds and removes the entry in one step; 0, an unknown code or one already cleaned up
        // does nothing.
        if (!sourceMedia.Remove(audioCode, out var e)) return;
        if (e.Source.IsAlive()) e.Source.Stop();
        Discard(e);
    }

    public void StopPlayingMusicClip(int audioCode)
    {
        if (!sourceMedia.Remove(audioCode, out var e)) return;
        if (!e.Source.IsAlive()) return;
        e.Source.Stop();
        // Only the component is destroyed, since music sits on the shared "AUDIO" object.
        EngineObject.Destroy(e.Source);
    }

    public void PausePlayingClip(int audioCode)
    {
        if (!sourceMedia.TryGetValue(audioCode, out var e)) return;
        if (e.Source.IsAlive()) e.Source.Pause();
        // From here on the entry survives every scan until it is resumed or stopped.
        e.OnPause = true;
    }

    public void ResumeClipIfInPause(int audioCode)
    {
        if (!sourceMedia.TryGetValue(audioCode, out var e)) return;
        if (e.Source.IsAlive()) e.Source.UnPause();
        // With the mark gone, the next scan may clean the entry up once the sound has ended.
        e.OnPause = false;
    }

    public bool IsAudioClipCodePlaying(int audioCode) =>
        sourceMedia.TryGetValue(audioCode, out var e) && e.Source.IsAlive() && e.Source.IsPlaying;

    /// <summary>
    /// The same lookup serves, as codes are not divided by kind.
    /// </summary>
    public bool IsMusicClipCodePlaying(int audioCode) => IsAudioClipCodePlaying(audioCode);

    public void SetSourcePositionTo(int audioCode, Vector3 destinationPos)
    {
        if (!sourceMedia.TryGetValue(audioCode, out var e)) return;
        if (!e.Is3Dsound)
        {
            EngineLog.Error(MovingFlatSoundError);
            return;
        }
        // Moves shorter than about 0.00001 units are skipped (the limit is squared). The stored
        // position stays as it was, so tiny steps add up: after two steps of 0.000006 the distance
        // is 0.000012 and the source moves.
        if (Vector3.DistanceSquared(destinationPos, e.SourceRequestedPos) < 1e-10f) return;
        e.SourceRequestedPos = destinationPos;
        if (e.CachedPlacement.IsAlive()) e.CachedPlacement.Position = destinationPos;
    }

    public void SetAudioListenerToPosition(Vector3 position)
    {
        // The listener is tested as well, because it can be destroyed separately from the
        // presenter.
        if (presenter.IsAlive() && presenter.Listener.IsAlive()) presenter.Listener.Transform.Position = position;
    }

    /// <summary>
    /// Can be called twice: the second time the table is empty and there is no presenter to
    /// destroy. The settings can still be read and changed afterwards.
    /// </summary>
    public void Dispose()
    {
        sourceMedia.Clear();
        if (presenter.IsAlive()) EngineObject.Destroy(presenter.GameObject);
        presenter = null;
    }
}
