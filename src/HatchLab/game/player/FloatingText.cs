/*
 * Start stamps the birth time and schedules destruction; each Update then derives the fade and the
 * facing from that stamp and the main camera.
 */
using HatchLab.Engine;
using HatchLab.Engine.Cameras;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Rendering;

namespace HatchLab.Players;

/// <summary>A world label that lives <see cref="LifeTime"/> seconds, may fade out over its last second and reads straight from the camera.</summary>
public class FloatingText : Behaviour
{
    [NonSerialized] public WorldText? textMesh;
    public float LifeTime = 1f;
    public bool FadeEnd;
    public Color TextColor = Color.White;
    [NonSerialized] public float alpha = 1f;
    [NonSerialized] public float timeTemp;

    protected override void Awake() => textMesh = GetComponent<WorldText>();

    protected override void Start()
    {
        timeTemp = Time.GameTime;
        // Reads LifeTime once; a later change moves the fade but not the destruction.
        Destroy(GameObject, LifeTime);
    }

    public void SetText(string text)
    {
        if (textMesh.IsPresent()) textMesh.text = text;
    }

    protected override void Update()
    {
        float end = timeTemp + LifeTime;
        // Alpha equals the seconds left: with LifeTime 3, it is 0.5 at 2.5 s. A LifeTime under 1
        // starts already partly faded.
        if (FadeEnd && Time.GameTime >= end - 1f) alpha = end - Time.GameTime;
        if (textMesh.IsPresent()) textMesh.color = TextColor.WithAlpha(alpha);
        if (Camera.Main is not { } camera) return;
        Transform.LocalScale = System.Numerics.Vector3.One;
        // Points from camera to label; the opposite difference would turn the label half round.
        Transform.Rotation = Mathx.LookRotation(Transform.Position - camera.Transform.Position);
    }
}
