namespace HatchLab.Services.Attribution;

/// <summary>One attribution partner the layer reports install and engagement events to.</summary>
public interface IMmpPartner
{
    string Name { get; }

    void Activate();

    void Init();

    void SendEvent(string name);
}
