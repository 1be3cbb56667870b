using Apex.Engine;

namespace Apex;

/// <summary>Marks the parent under which a level's checkpoints are looked up, at any depth.</summary>
public class CheckpointContainer : Component;
