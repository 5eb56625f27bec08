namespace Wristcade.Engine.Tests; public class Smoke { [Fact] public void Builds() { } }
