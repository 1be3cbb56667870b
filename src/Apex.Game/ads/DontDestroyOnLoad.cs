using Apex.Engine;

/// <summary>Keeps its object (the advert glue's) alive when another scene loads.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}
