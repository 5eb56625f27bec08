namespace Wristcade.Content; internal static class Placeholder { }
