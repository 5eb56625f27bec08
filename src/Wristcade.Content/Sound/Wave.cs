/*
 * Names four wave shapes; an unset value reads as Sine, zero.
 */
namespace Wristcade.Content.Sound;

public enum Wave { Sine, Triangle, Saw, Square }
