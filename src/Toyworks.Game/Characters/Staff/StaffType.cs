namespace Toyworks.Game.Characters.Staff;

/// <summary>How a staff worker is engaged: for a shift at a hire pad, or for good from the staff room.</summary>
public enum StaffType
{
    PartTime = 0,
    FullTime = 1,
}

/// <summary>What a full-time worker is busy with, shown as a small sign over its head.</summary>
public enum StaffActivity
{
    Resting = 0,
    FetchingToys = 1,
    FetchingBoxes = 2,
    CarryingCoffee = 3,
    CarryingCarrots = 4,
}
