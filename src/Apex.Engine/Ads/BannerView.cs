namespace Apex.Engine;

/// <summary>A banner strip on the window's edge. It shows once a load has filled it and stays until destroyed.</summary>
public sealed class BannerView
{
    readonly AdService service;

    public BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        service = AdService.Current;
        service.Add(this);
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True once a load has filled the banner; it is visible from then on.</summary>
    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The response that filled the banner last, if any.</summary>
    public ResponseInfo? ResponseInfo { get; private set; }

    /// <summary>Loads the banner; a failed load leaves a banner that was already showing as it was.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        service.Load<ResponseInfo>(AdUnitId, info => info, (info, _) =>
        {
            if (info is null || IsDestroyed) return;
            ResponseInfo = info;
            IsLoaded = true;
            service.ShowOverlay();
        });
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoaded = false;
        service.Remove(this);
    }
}
