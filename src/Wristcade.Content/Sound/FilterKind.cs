/*
 * Selects the formulas Biquad.Set uses; only Peak reads the decibel gain.
 */
namespace Wristcade.Content.Sound;

public enum FilterKind { LowPass, HighPass, BandPass, Peak }
