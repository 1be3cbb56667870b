namespace Apex;

/// <summary>How the player camera views the bike.</summary>
public enum CameraMode { Chase = 0, Fixed = 1, FirstPerson = 2 }
