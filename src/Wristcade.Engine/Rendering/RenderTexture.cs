namespace Wristcade.Engine.Rendering;

/// <summary>An off-screen picture that cameras draw into and raw images show.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>0 for no depth buffer; 16 or 24 otherwise.</summary>
    public int DepthBits { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Host-side handle; released with the texture.</summary>
    public object? HostData { get; set; }

    /// <summary>Raised once when released, so the host frees its copy.</summary>
    public event Action<RenderTexture>? ReleasedEvent;

    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        ReleasedEvent?.Invoke(this);
    }
}
