namespace Apex;

/// <summary>What the HUD, the results and the name tags call a racer.</summary>
[Serializable]
public class RacerDetails
{
    public string racerName = string.Empty;
    public string vehicleName = string.Empty;
}
