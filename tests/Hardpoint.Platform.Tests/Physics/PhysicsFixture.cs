/*
 * Creates the engine and the collider-bearing objects that the physics tests use. Each shape
 * helper first gets an object from NewObjectForTest, with its layer, static flag and position set,
 * and only then attaches the collider to it. The collider is returned, and callers reach the scene
 * object through its Object property.
 */
using System.Numerics;
using Hardpoint.Platform;

namespace Hardpoint.Platform.Tests.Physics;

/// <summary>Builds small worlds in code for the physics tests.</summary>
internal static class PhysicsFixture
{
    public static Engine NewEngine() => new(new EngineOptions { LogOutput = null });

    /// <summary>
    /// The position is the centre and the size holds full edge lengths: a floor 1 high at y = -0.5
    /// has its top at y = 0.
    /// </summary>
    public static BoxCollider Box(Engine e, string name, Vector3 pos, Vector3 size, int layer = 0, bool isStatic = true, bool trigger = false)
    {
        var o = e.NewObjectForTest(name, pos, layer, isStatic);
        var b = new BoxCollider { Size = size, IsTrigger = trigger };
        Attach(e, o, b);
        return b;
    }

    public static SphereCollider Sphere(Engine e, string name, Vector3 pos, float radius, int layer = 0, bool isStatic = true, bool trigger = false)
    {
        var o = e.NewObjectForTest(name, pos, layer, isStatic);
        var s = new SphereCollider { Radius = radius, IsTrigger = trigger };
        Attach(e, o, s);
        return s;
    }

    /// <summary>
    /// Takes the position of the feet, not the centre, and is never static.
    /// </summary>
    public static CharacterMover Mover(Engine e, string name, Vector3 feet, int layer = 0)
    {
        var o = e.NewObjectForTest(name, feet, layer, false);
        var m = new CharacterMover();
        Attach(e, o, m);
        return m;
    }

    /// <summary>
    /// Sits at the origin on the Ground layer, so tests can single it out with a mask.
    /// </summary>
    public static Terrain Terrain(Engine e, float maxHeight, int seed = 3, float size = 100f, int resolution = 65)
    {
        var o = e.NewObjectForTest("terrain", Vector3.Zero, TestLayers.Ground, true);
        var t = new Terrain { MaxHeight = maxHeight, Seed = seed, Size = new Vector2(size, size), Resolution = resolution, NoiseScale = 30f };
        Attach(e, o, t);
        return t;
    }

    public static void Attach(Engine e, SceneObject o, Component c)
    {
        o.AddComponent(c);
    }

    private static SceneObject NewObjectForTest(this Engine e, string name, Vector3 pos, int layer, bool isStatic)
    {
        var o = e.CreateObject(name);
        o.Layer = layer;
        o.Static = isStatic;
        o.Transform.Position = pos;
        return o;
    }
}
