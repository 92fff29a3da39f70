namespace Platform.UI;

/// <summary>What a tween changes on its target.</summary>
public enum TweenProperty
{
    Alpha,
    X,
    Y,
    Position,
    Scale,
}
