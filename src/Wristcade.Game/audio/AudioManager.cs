using Wristcade.Engine;

namespace Wristcade.Game;

// Stand-in so the action-game controller can take its sound pool; filled in by the sound pool work.
public class AudioManager : Component
{
}
