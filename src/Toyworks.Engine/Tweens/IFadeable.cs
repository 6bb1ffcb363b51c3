namespace Toyworks.Engine.Tweens;

/// <summary>Something with an opacity a fade tween can drive: a canvas group, an image, a sprite's tint.</summary>
public interface IFadeable
{
    float alpha { get; set; }
}

/// <summary>What a looping tween does at the end of each round.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays backwards, then forwards again, and so on.</summary>
    Yoyo,
}
