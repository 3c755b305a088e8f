/*
 * Picks which state-variable filter output a sound layer keeps, if any.
 */
namespace Hordeline.Engine.Audio;

public enum FilterKind
{
    None,
    Lowpass,
    Highpass,
    Bandpass,
}
