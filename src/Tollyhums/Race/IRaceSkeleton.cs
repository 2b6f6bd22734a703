namespace Tollyhums.Race;

/// <summary>A skeletal animation as the race controller drives it (the villain's rider at the finish).</summary>
public interface IRaceSkeleton
{
    /// <summary>Hides one slot of the skeleton.</summary>
    void DisableSlot(string slotName);
    void SetAnimation(int track, string animation, bool loop);
    void AddAnimation(int track, string animation, bool loop, float delay);
}
