/*
 * Names three hand poses; Fist is zero, so unset fields hold Fist.
 */
namespace Wristcade.Content.Art;

public enum HandShape { Fist, Open, Grip }
