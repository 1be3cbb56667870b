namespace Apex.Engine;

/// <summary>
/// Text standing in the world (speed read-outs, name tags): drawn in the object's local x-y plane,
/// readable from behind the object looking along its forward, one line per '\n'.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in metres (before the object's scale).</summary>
    public float CharacterSize { get; set; } = 0.5f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Drawn over everything instead of hidden behind nearer objects (labels above racers).</summary>
    public bool AlwaysOnTop { get; set; }

    protected override void OnEnabled() => RenderRegistry.Add(RenderRegistry.Texts, this);

    protected override void OnDisabled() => RenderRegistry.Texts.Remove(this);
}
