namespace Vantor.Engine.Services;

/// <summary>The services a scene runs with.</summary>
public sealed record ServiceSet(IPreferenceStore Prefs, IAudioOutput Audio, IPlatform Platform, ILog Log, IRandom Random);
