using Vantor.Engine;

namespace Vantor.Game.SceneSetup;

/// <summary>The two picture sets, indexed by animal value.</summary>
public sealed record BoardPictures(Texture[] Set1, Texture[] Set2);
