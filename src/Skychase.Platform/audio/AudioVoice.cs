namespace Skychase.Platform.Audio;

/// <summary>
/// One clip sounding on a source: the source's own clip (started by Play) or a one-shot.
/// Pooled by the <see cref="AudioSystem"/>; its clock, not the backend, decides when it ends.
/// </summary>
internal sealed class AudioVoice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public float VolumeScale;
    public bool Loop;
    /// <summary>Seconds into the clip.</summary>
    public double Time;
    /// <summary>Started this frame: it is first heard after this frame ends, so its clock starts then.</summary>
    public bool Fresh;
    /// <summary>The backend's voice; 0 while not on the backend.</summary>
    public int OutputVoice;
    /// <summary>Set when the backend couldn't play it, so it isn't asked again every frame.</summary>
    public bool Refused;
    public float SentVolume, SentPitch;
    public bool SentPaused;
}
