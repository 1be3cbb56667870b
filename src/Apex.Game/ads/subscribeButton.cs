using Apex.Engine;

/// <summary>A subscribe button the scenes carry; there is nothing to subscribe to, so the click does nothing.</summary>
public class subscribeButton : Component
{
    public void SubscribeClick() { }
}
