namespace Wristcade.Desktop;

/// <summary>Edge smoothing of the 3D view: FXAA on a GPU, none on a software renderer (auto), or as asked.</summary>
public enum Smoothing { Auto, Fxaa, Off }
