using Apex.Engine;

namespace Apex;

/// <summary>Marks a scene's camera set for scene wiring; it has no behaviour of its own.</summary>
public class CameraSwitcher : Component
{
}
