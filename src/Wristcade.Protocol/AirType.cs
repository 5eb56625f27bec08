namespace Wristcade.Protocol;

/// <summary>
/// The action games, in carousel order. The value names are also the game names in the watch
/// messages, so they are spelled as the watch spells them. Carousel entry i sits at x = -10 × i.
/// </summary>
public enum AirType
{
    airBasketball = 0,
    airRevolver = 1,
    airWhip = 2,
    airMotoPower = 3,
    airSlap = 4,
    airFrisbee = 5,
    airGolf = 6,
}

