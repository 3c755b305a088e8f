using System.Numerics;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

/// <summary>A behaviour with a field of every kind content can set.</summary>
public sealed class TestUnit : Behaviour
{
    public float health = 100f;
    public float attackDist = 1.5f;
    public int walkType;
    public bool hasGun;
    public TestWeapon weapon;
    public string label = "";
    public Vector3 offset;
    public Vector2 size;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.white;
    public LayerMask lineSight;
    public Transform? target;
    public TestBody? body;
    public GameObject? friend;
    public Component? anyPart;
    public List<GameObject> models = new();
    public int[] prices = [];
    public List<MethodBinding> onClick = new();
    public TestController? controller;

    /// <summary>What Awake saw, to show fields are set before creation runs.</summary>
    public float healthAtAwake = -1f;

    protected override void Awake() => healthAtAwake = health;
}
