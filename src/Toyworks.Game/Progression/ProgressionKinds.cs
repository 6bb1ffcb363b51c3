namespace Toyworks.Game.Progression;

public enum PetType
{
    None = 0,
    Cat = 1,
    Dog = 2,
    Rabbit = 3,
    Turtle = 4,
    Sheep = 5,
    Cow = 6,
    SeaLion = 7,
    Flamingo = 8,
    Deer = 9,
    Alpaca = 10,
    Bat = 11,
}

public enum Skin
{
    None = 0,
    Skin1 = 1,
    Skin2 = 2,
    Skin3 = 3,
    Skin4 = 4,
    Skin5 = 5,
    Skin6 = 6,
    Skin7 = 7,
    Skin8 = 8,
    Skin9 = 9,
    Skin10 = 10,
}

/// <summary>What a pet's bonus scales, by its configured factor.</summary>
public enum PetBuffType
{
    PlayerSpeedIncrease = 0,
    IncomeIncrease = 1,
    PlayerAndStaffSpeedIncrease = 2,
}

/// <summary>Bit flags: a node may ask for a focus tutorial, an indicator tutorial, or both.</summary>
[Flags]
public enum TutorialType
{
    None = 0,
    Focus = 1,
    Indicator = 2,
}
