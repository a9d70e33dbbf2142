namespace Qorra;

/// <summary>A saveable that can tell the player, in a sentence, what they lose when none of its files can be read.</summary>
public interface ISaveableLoss
{
    /// <summary>For example "Your coins and hints could not be read, so they start again."</summary>
    string LossMessage { get; }
}
