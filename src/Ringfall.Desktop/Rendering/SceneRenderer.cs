using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Ringfall.Engine;
using Ringfall.Engine.Rendering;
using Ringfall.Engine.Scenes;

namespace Ringfall.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a scene: opaque shapes, then blob shadows, then translucent shapes and particles
/// back to front with depth writes off. Lists are reused from frame to frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The floor the blob shadows lie on; arenas are built with their ground's top at y = 0.</summary>
    public const float GroundHeight = 0f;

    // Lifted off the floor so the shadow never fights the floor for depth.
    private const float ShadowLift = 0.02f;
    private const float ShadowAlpha = 0.42f;
    private const float ShadowFadeHeight = 5f;
    private const float ShadowSpread = 1.4f;
    private const float ShadowMinWidth = 0.25f;

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static readonly Comparison<(float Distance, MeshRenderer Renderer)> s_farFirst =
        static (a, b) => b.Distance.CompareTo(a.Distance);

    private readonly LitShader _shader = new();
    private readonly PrimitiveMeshes _meshes = new();
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<(float Distance, MeshRenderer Renderer)> _translucent = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly SceneDrawList _draws = new();
    private readonly MeshSubmitter _submitter;

    public SceneRenderer()
    {
        _submitter = new MeshSubmitter(_meshes, _shader);
    }

    /// <summary>This frame's draws, as last worked out by <see cref="Draw"/>.</summary>
    public SceneDrawList LastFrame => _draws;

    public PrimitiveMeshes Meshes => _meshes;

    /// <summary>Draws into the current target (window or render texture); the caller has cleared it.</summary>
    public void Draw(GameRuntime runtime, in SceneView view)
    {
        Collect(runtime.ActiveScene, view);
        var lighting = runtime.Lighting;
        _shader.SetLight(WorldSpace.ToRender(lighting.Direction), Colors.ToVector(lighting.LightColor), Colors.ToVector(lighting.Ambient));

        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.Camera);
        UseWindowAspect(view);
        // The z mirror flips every triangle's winding, so the faces to drop are the ones that now face us.
        Rlgl.SetCullFace(CullFront);

        DrawAll(_draws.Opaque);
        Rlgl.DisableDepthMask();
        // A tilted or mirrored shape can turn its shadow quad over; a blob looks the same from both sides.
        Rlgl.DisableBackfaceCulling();
        DrawAll(_draws.Shadows);
        Rlgl.EnableBackfaceCulling();
        DrawAll(_draws.Translucent);
        DrawAll(_draws.Particles);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void Collect(Scene scene, in SceneView view)
    {
        _draws.Clear();
        _renderers.Clear();
        scene.FindAll(_renderers);
        _particleSystems.Clear();
        scene.FindAll(_particleSystems);
        CollectOpaque();
        CollectShadows();
        CollectTranslucent(view);
        CollectParticles();
    }

    /// <summary>
    /// The projection as the window's shape needs it: the library sets it up for the render target, whose sides
    /// at a lowered render scale are whole hundredths of the window's and so slightly off its proportions.
    /// </summary>
    private static void UseWindowAspect(in SceneView view)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var top = view.Near * Math.Tan(view.Camera.FovY * 0.5 * Math.PI / 180.0);
        var right = top * view.Aspect;
        Rlgl.Frustum(-right, right, -top, top, view.Near, view.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void DrawAll(List<MeshDraw> draws)
    {
        _submitter.Begin();
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(draws))
        {
            _submitter.Draw(d);
        }
        MeshSubmitter.End();
    }

    private void CollectOpaque()
    {
        foreach (var r in _renderers)
        {
            if (r.Enabled && !r.Material.Transparent)
            {
                _draws.Opaque.Add(Place(r));
            }
        }
    }

    private MeshDraw Place(MeshRenderer r) =>
        _meshes.Place(r.Shape, r.Size, Matrix4x4.CreateTranslation(r.Offset) * r.Transform.LocalToWorld, Colors.ToRender(r.Material.Color),
            r.Material.Unlit ? LitShader.ModeUnlit : LitShader.ModeLit);

    private void CollectShadows()
    {
        foreach (var r in _renderers)
        {
            if (!r.Enabled || !r.CastsShadow)
            {
                continue;
            }
            var world = r.WorldMatrix;
            var centre = world.Translation;
            // An oval along the shape's own x and z axes as they lie on the floor, so a long blade casts a long shadow.
            var alongX = FloorAxis(new Vector2(world.M11, world.M13), Vector2.UnitX);
            var alongZ = FloorAxis(new Vector2(world.M31, world.M33), Vector2.UnitY);
            var halfHeight = 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
            var lift = centre.Y - halfHeight - GroundHeight;
            if (lift < -0.5f)
            {
                continue;
            }
            var fade = Math.Clamp(1f - lift / ShadowFadeHeight, 0f, 1f);
            var color = new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)(255 * ShadowAlpha * fade));
            var placement = new Matrix4x4(
                alongX.X * ShadowSpread, 0f, alongX.Y * ShadowSpread, 0f,
                0f, 1f, 0f, 0f,
                alongZ.X * ShadowSpread, 0f, alongZ.Y * ShadowSpread, 0f,
                centre.X, GroundHeight + ShadowLift, centre.Z, 1f);
            _draws.Shadows.Add(_meshes.Place(PrimitiveShape.Plane, Vector3.One, placement, color, LitShader.ModeBlob));
        }
    }

    /// <summary>A shape axis flattened onto the floor, at least <see cref="ShadowMinWidth"/> long.</summary>
    private static Vector2 FloorAxis(Vector2 axis, Vector2 fallback)
    {
        var length = axis.Length();
        if (length < 1e-4f)
        {
            return fallback * ShadowMinWidth;
        }
        return length < ShadowMinWidth ? axis / length * ShadowMinWidth : axis;
    }

    private void CollectTranslucent(in SceneView view)
    {
        _translucent.Clear();
        foreach (var r in _renderers)
        {
            if (r.Enabled && r.Material.Transparent)
            {
                _translucent.Add((view.DistanceSquared(r.Transform.Position), r));
            }
        }
        _translucent.Sort(s_farFirst);
        foreach (var (_, r) in _translucent)
        {
            _draws.Translucent.Add(Place(r));
        }
    }

    private void CollectParticles()
    {
        foreach (var system in _particleSystems)
        {
            if (!system.Enabled)
            {
                continue;
            }
            foreach (ref readonly var p in system.Particles)
            {
                var life = p.Lifetime > 0 ? Math.Clamp(1f - p.Age / p.Lifetime, 0f, 1f) : 0f;
                var size = p.Size * (0.5f + 0.5f * life);
                _draws.Particles.Add(_meshes.Place(PrimitiveShape.Box, new Vector3(size), Matrix4x4.CreateTranslation(p.Position),
                    Colors.ToRender(system.Color, life), LitShader.ModeUnlit));
            }
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}
