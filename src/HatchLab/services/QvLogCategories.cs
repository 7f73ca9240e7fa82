namespace HatchLab.Services;

/// <summary>Log categories of the publisher layer; a line of a category is written only when it is active.</summary>
[Flags]
public enum QvLogCategories
{
    None = 0,
    FwResourceLoad = 1,
    FwRequests = 2,
    AdMediation = 4,
}
