using System.Globalization;
using HatchLab.Core;

namespace HatchLab.Lab;

/// <summary>The hum of an electric pump: a quiet, low buzz while idle that grows loud and bright while its hose is plugged.</summary>
public class ElectricityPump : QvBehaviour
{
    public const string ZAP_LOOP = "ElectricityZapLoop";

    /// <summary>The tool of the electric pump it sits on; the pump on the same object's tool when not set.</summary>
    public PumpTool? pumpTool;

    private static int _lastId;
    private string _key = "";

    /// <summary>This pump's own sound channel: its hum is registered under the loop's name followed by it.</summary>
    public string Key => _key;

    protected override void Start()
    {
        // Each pump hums on its own channel.
        _key = (++_lastId).ToString(CultureInfo.InvariantCulture);
        pumpTool ??= GetComponent<Pump>()?.pumpTool;
        if (pumpTool is not null)
        {
            pumpTool.pumpingAction += ActiveElectricity;
            pumpTool.stopPumping += StopElectricity;
        }
        Hum(0.01f, 0.5f, 25f);
    }

    public void ActiveElectricity() => Hum(0.1f, 1f, 50f);

    public void StopElectricity()
    {
        qvManager?.soundManager?.PauseEffect(ZAP_LOOP + _key);
        Hum(0.01f, 0.5f, 50f);
    }

    private void Hum(float volume, float pitch, float range) =>
        qvManager?.soundManager?.PlayEffect(ZAP_LOOP, volume, pitch, Transform, range, loop: true, key: _key);
}
