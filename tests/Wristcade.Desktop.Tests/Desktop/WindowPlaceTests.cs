using Wristcade.Desktop;

namespace Wristcade.Desktop.Tests.Desktop;

/// <summary>The window's place as the next start reads it from the preferences file.</summary>
public class WindowPlaceTests
{
    [Theory]
    [InlineData("{\"windowX\":40,\"windowY\":30,\"windowWidth\":1280,\"windowHeight\":720}", 40, 30, 1280, 720)]
    [InlineData("{\"windowWidth\":1280}", null, null, null, null)]                           // half a size is none
    [InlineData("{\"windowWidth\":20,\"windowHeight\":720}", null, null, null, null)]        // too small
    [InlineData("{\"windowX\":-100,\"windowY\":5}", -100, 5, null, null)]
    [InlineData("[1, 2]", null, null, null, null)]
    [InlineData("not json", null, null, null, null)]
    public void OnlyAWholePlaceInRange_IsTaken(string text, int? x, int? y, int? w, int? h)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, text);
            Assert.Equal(new WindowPlace(x, y, w, h), WindowPlace.Read(file));
        }
        finally { File.Delete(file); }
        Assert.Equal(WindowPlace.None, WindowPlace.Read(file));   // gone
    }
}
