using Wristcade.Engine.Platform;
using Wristcade.Engine.SceneGraph;
using Wristcade.Game;
using Wristcade.Game.History;
using Wristcade.Game.Range;

namespace Wristcade.Content.Range;

/// <summary>A key that swings a random distance (60 to 250 yards), for playing without a watch.</summary>
public sealed class RandomSwingKey : Component
{
    public GolfManager1? Range;
    public Key Key = TestKeys.RandomSwing;

    protected override void Update()
    {
        if (Range != null && Input.GetKeyDown(Key) && Range.IsGolfShown && !Range.DesktopInputHeld) Range.WatchHit(Random.Range(60, 251), ShotSource.key);
    }
}
