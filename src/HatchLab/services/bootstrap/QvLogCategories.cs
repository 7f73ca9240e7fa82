namespace HatchLab.Services.Bootstrap;

/// <summary>Which debug logs of the publisher layer are written.</summary>
[Flags]
public enum QvLogCategories
{
    None = 0,
    FwResourceLoad = 1,
    FwRequests = 2,
    AdMediation = 4,
}
