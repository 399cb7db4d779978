using Vantor.Engine.Services;

namespace Vantor.Game.Audio;

/// <summary>Which clip belongs to which kind of sound.</summary>
public sealed record InputAudio(TypeAudio type, AudioClip audioClip);
