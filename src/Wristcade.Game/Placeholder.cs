namespace Wristcade.Game; internal static class Placeholder { }
