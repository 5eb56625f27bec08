using QRCoder;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Content.Art;

/// <summary>A QR code as a picture: dark modules on white, with the quiet zone a reader needs around it.</summary>
public static class QrPicture
{
    /// <summary>The code of <paramref name="text"/>, <paramref name="modulePixels"/> pixels to a module.</summary>
    public static Picture Make(string text, int modulePixels = 8)
    {
        using var generator = new QRCodeGenerator();
        // Medium error correction: a code on a screen is read whole, but glare and a tilted camera take some.
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var rows = data.ModuleMatrix;   // quiet zone included
        int n = rows.Count;
        var pic = new Picture(n * modulePixels, n * modulePixels, "qr");
        var dark = Color.FromHex("#14162E");
        pic.Fill(Color.White);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                if (!rows[y][x]) continue;
                for (int py = 0; py < modulePixels; py++)
                    Array.Fill(pic.Pixels, dark, (y * modulePixels + py) * pic.Width + x * modulePixels, modulePixels);
            }
        pic.MarkChanged();
        return pic;
    }

}
