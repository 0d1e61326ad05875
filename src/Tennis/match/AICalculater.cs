using Engine;

namespace Tennis;

/// <summary>A scene component of the computer opponent's area with no behaviour of its own.</summary>
public class AICalculater : Component
{
}
