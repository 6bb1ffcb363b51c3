namespace Toyworks.Game.Characters;

/// <summary>The job a staff member is hired for.</summary>
public enum TaskType
{
    ProduceToStall = 0,
    ProduceToPacking = 1,
    ServeFood = 2,
}
