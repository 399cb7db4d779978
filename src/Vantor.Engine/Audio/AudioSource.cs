using Vantor.Engine.Services;

namespace Vantor.Engine;

/// <summary>
/// Plays one clip through the scene's audio output. Each <see cref="Play"/> starts the clip from
/// its beginning, restarting it if it is still sounding.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    /// <summary>When true, the clip plays as soon as the source is attached to a shown object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts the clip; does nothing without one.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        var audio = GameObject.Scene.Services.Audio;
        if (Clip.Handle is null)
        {
            audio.Load(Clip);
        }

        audio.Play(Clip);
    }

    internal override void OnAttached()
    {
        if (PlayOnAwake && GameObject.ActiveInHierarchy)
        {
            Play();
        }
    }
}
