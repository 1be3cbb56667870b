using Apex.Engine;

/// <summary>Kept on objects that once turned; it no longer moves anything.</summary>
public class TweenRotate : Component;
