namespace HatchLab.Services;

/// <summary>HTTP requests to the publisher's endpoint. Found by the bootstrap with the other services.</summary>
public class RequestManager : BaseManager;
