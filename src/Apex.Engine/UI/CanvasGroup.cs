namespace Apex.Engine;

/// <summary>Fades a whole panel and can stop it taking the pointer, without touching each widget.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
}
