using Apex.Engine;

/// <summary>A placeholder the scenes carry; the stored keys are handled by <c>StoredKeys</c> and the components that use them.</summary>
public class PrefManager : Component;
