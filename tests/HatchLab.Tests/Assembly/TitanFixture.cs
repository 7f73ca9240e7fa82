using System.Numerics;
using HatchLab.Assembly;
using HatchLab.Combat;
using HatchLab.Engine;
using HatchLab.Engine.Mathematics;
using HatchLab.Engine.Navigation;
using HatchLab.Engine.Rendering;
using HatchLab.Engine.UI;

namespace HatchLab.Tests.Assembly;

/// <summary>
/// A titan built in code: a skeleton of four bones, legs of four pieces, a body of one, arms of two and a head of one,
/// each piece a one-shape stone; every bonus is 2. As a template it is what the titan room copies.
/// </summary>
internal static class TitanFixture
{
    public static readonly Color Stone = new(0.5f, 0.5f, 0.5f);

    public static Titan Template() => Build(GameObject.CreateTemplate("Titan"), template: true);

    /// <summary>A live titan; it lays its heap on the next frame.</summary>
    public static Titan Create(Vector3 at)
    {
        var go = new GameObject("Titan");
        go.Transform.Position = at;
        go.SetActive(false);
        var titan = Build(go, template: false);
        go.SetActive(true);
        return titan;
    }

    private static Titan Build(GameObject go, bool template)
    {
        GameObject New(string name) => template ? GameObject.CreateTemplate(name) : new GameObject(name);
        var titan = go.AddComponent<Titan>();
        var creature = go.AddComponent<Creature>();
        titan.creature = creature;
        var canvas = New("Life");
        canvas.Transform.SetParent(go.Transform, false);
        creature.canvasLife = canvas.AddComponent<Canvas>();
        titan.navMeshAgent = go.AddComponent<NavMeshAgent>();
        Part(go, New, "Legs", new Vector3(0, 0.5f, 0), 4, titan.legs);
        Part(go, New, "Body", new Vector3(0, 1.5f, 0), 1, titan.body);
        Part(go, New, "Arms", new Vector3(0, 1.8f, 0), 2, titan.arms);
        Part(go, New, "Head", new Vector3(0, 2.5f, 0), 1, titan.head);
        titan.visualLegs.AddRange(titan.legs);
        titan.visualBody.AddRange(titan.body);
        titan.visualArms.AddRange(titan.arms);
        titan.visualHead.AddRange(titan.head);
        foreach (var f in typeof(Titan).GetFields().Where(f => f.Name.EndsWith("Bonus", StringComparison.Ordinal))) f.SetValue(titan, 2);
        titan.defaultMaterial = Stone;
        return titan;
    }

    private static void Part(GameObject root, Func<string, GameObject> create, string name, Vector3 bonePosition, int pieces, List<GameObject> list)
    {
        var bone = create(name + "Bone");
        bone.Transform.SetParent(root.Transform, false);
        bone.Transform.LocalPosition = bonePosition;
        for (int i = 0; i < pieces; i++)
        {
            var piece = create(name + i);
            piece.Transform.SetParent(bone.Transform, false);
            piece.Transform.LocalPosition = new Vector3(0.3f * i, 0.1f, 0);
            piece.AddComponent<ShapeModel>().AddPart(ShapeKind.RoundedBox, Vector3.Zero, Vector3.One, Stone);
            list.Add(piece);
        }
    }

    public static Color ColorOf(GameObject piece) => piece.GetComponent<ShapeModel>()!.GetColor(0);
}
