/// <summary>Marks everything the number body can touch on the road.</summary>
public interface ICollidable { }

/// <summary>A numbered panel of the goal: breaks (and pays) when the body's number is at least its own.</summary>
public interface IGoalPanel : ICollidable
{
    Sumway.Engine.Transform PanelTransform { get; }

    /// <summary>Breaks the panel and returns true when <paramref name="player"/>'s number is at least the panel's.</summary>
    bool Collide(Player player);
}
