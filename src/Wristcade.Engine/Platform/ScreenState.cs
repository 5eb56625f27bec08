namespace Wristcade.Engine.Platform;

/// <summary>The screen: size, sleep timeout and the request to quit.</summary>
public sealed class ScreenState
{
    /// <summary>Sleep timeout meaning the screen never dims.</summary>
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public int SleepTimeout { get; set; } = SystemSetting;
    public bool QuitRequested { get; private set; }

    /// <summary>Raised on the main thread when the host reports a new size.</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width; Height = height;
        Resized?.Invoke(width, height);
    }

    /// <summary>Asks the host to end the app after this frame.</summary>
    public void Quit() => QuitRequested = true;
}
