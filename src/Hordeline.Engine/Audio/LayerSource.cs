namespace Hordeline.Engine.Audio;

/// <summary>What a layer of a sound recipe sounds like before filtering.</summary>
public enum LayerSource
{
    /// <summary>White noise: hiss, blasts, shots.</summary>
    White,
    /// <summary>Pink noise: softer, fuller rumble (wind, fire).</summary>
    Pink,
    /// <summary>Brown noise: deep rumble (explosions, distant battle).</summary>
    Brown,
    Sine,
    Square,
    Saw,
    Triangle,
    /// <summary>Sparse clicks at <see cref="SoundLayer.density"/> per second: fire crackle, debris.</summary>
    Crackle,
}
