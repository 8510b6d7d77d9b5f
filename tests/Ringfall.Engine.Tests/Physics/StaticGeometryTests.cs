using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Ringfall.Engine.Hosting;
using Ringfall.Engine.Physics;

namespace Ringfall.Engine.Tests.Physics;

/// <summary>
/// The geometry's point and upright-cylinder tests, which a bake asks once a cell: for boxes standing square they
/// settle clear cases from the box's extents, and must answer exactly as the physics library's exact tests do, near
/// the faces and edges as well as far from them.
/// </summary>
public class StaticGeometryTests
{
    public static TheoryData<string, float, float, float, float> Boxes => new()
    {
        // name, size x, y, z, turn about y (radians)
        { "floor", 40f, 1f, 40f, 0f },
        { "post", 0.6f, 3f, 0.6f, 0f },
        { "slab", 7.25f, 0.35f, 2.5f, 0f },
        { "turned a little", 3f, 2f, 1f, 0.3f },
        { "turned square", 3f, 2f, 1f, MathF.PI / 2f },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Points_and_cylinders_get_the_exact_tests_answers(string name, float x, float y, float z, float turn)
    {
        var host = new GameHost();
        var scene = host.Scene();
        var middle = new Vector3(1.37f, y * 0.5f, -2.11f);
        scene.Place(name, middle, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn)).AddBox(new Vector3(x, y, z));
        scene.Navigation.Bake();
        var geometry = scene.Physics.StaticGeometry;
        var solids = new List<StaticSolid>();
        geometry.GetSolids(solids);
        var solid = Assert.Single(solids);
        var p = solid.Proxy;
        var orientation = JMatrix.CreateFromQuaternion(p.WorldOrientation);

        // Points on a lattice through the box and past it, with steps that land on, just inside and just outside its faces.
        var half = new Vector3(x, y, z) * 0.5f;
        var offsets = new[] { -1.3f, -1.0005f, -1f, -0.9995f, -0.999f, -0.5f, 0f, 0.37f, 0.9985f, 0.9999f, 1f, 1.0001f, 1.002f, 1.5f };
        var probe = new CylinderShape(1.2f, 0.45f);
        var checkedCount = 0;
        foreach (var a in offsets)
        {
            foreach (var b in offsets)
            {
                foreach (var c in offsets)
                {
                    var point = middle + new Vector3(a * half.X, b * half.Y, c * half.Z);
                    var exact = NarrowPhase.PointTest(p.Shape, orientation, p.WorldPosition, point.ToJ());
                    Assert.True(exact == geometry.Contains(solid, point), $"{name}: point {point} inside {exact}");

                    // The cylinder's side or end just touching a face when its centre is a radius or half its height past it.
                    var centre = middle + new Vector3(a * (half.X + 0.45f), b * (half.Y + 0.6f), c * (half.Z + 0.45f));
                    var overlap = NarrowPhase.Overlap(probe, p.Shape, JQuaternion.Identity, p.WorldOrientation, centre.ToJ(), p.WorldPosition);
                    Assert.True(overlap == geometry.OverlapsCylinder(solid, centre, 0.45f, 1.2f), $"{name}: cylinder at {centre} overlaps {overlap}");
                    checkedCount++;
                }
            }
        }
        Assert.Equal(offsets.Length * offsets.Length * offsets.Length, checkedCount);
    }
}
