namespace Toyworks.Game.Characters;

/// <summary>The job a staff member is hired for.</summary>
public enum TaskType
{
    ProduceToStall = 0,
    ProduceToPacking = 1,
    ServeFood = 2,
}

/// <summary>A produce worker's toy line. The worker class itself arrives with the production code.</summary>
public partial class ProduceWorker
{
    public enum WorkerType
    {
        Grabbo = 0,
        Lanka = 1,
        Hopsel = 2,
    }
}
