namespace Apex.Engine;

/// <summary>Where a text sits against its point or box, for screen texts and texts in the world alike.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
