using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Window;
using Ringfall.Engine.Rendering;
using Ringfall.Game.Autoplay;

namespace Ringfall.Bench;

/// <summary>
/// (d) In a 1280x720 window (under Xvfb here): frames per second of a full arena, the autopilot playing and the game
/// drawing everything it draws, against a bare loop that draws the same meshes, placed and coloured as that arena's
/// last frame, with the library's calls alone. Blocks of each alternate, so a machine that speeds up or slows down
/// affects both. The ratio is our overhead.
/// </summary>
internal static unsafe class WindowOverhead
{
    public readonly record struct Result(double GameFps, double BareFps, int Meshes)
    {
        public double Ratio => BareFps / GameFps;
    }

    public static Result? Run(int blocks, int framesPerBlock)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        var data = Path.Combine(Path.GetTempPath(), "ringfall-bench-" + Guid.NewGuid().ToString("N"));
        using var session = GameSession.Start(new LaunchOptions(DataDir: data, Seed: 5, Scene: 1), TextWriter.Null, logToConsole: false, out _)
            ?? throw new InvalidOperationException("the game did not start");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(GameWindow.Width, GameWindow.Height, "Ringfall bench");
        Raylib.SetTargetFPS(0);
        try
        {
            using var renderer = new FrameRenderer(FontSet.Load(ContentPaths.Fonts, session.Log));
            using var bare = new BareLoop();
            var runtime = session.Runtime;
            var pilot = new Autopilot(5);
            double gameSeconds = 0, bareSeconds = 0;
            var meshes = 0;
            for (var b = 0; b < blocks + 1; b++)
            {
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < framesPerBlock; i++)
                {
                    pilot.Drive(runtime);
                    runtime.Tick(1f / 60f);
                    Raylib.BeginDrawing();
                    renderer.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    Raylib.EndDrawing();
                }
                var game = watch.Elapsed.TotalSeconds;
                meshes = bare.Take(runtime.ActiveScene);
                watch.Restart();
                for (var i = 0; i < framesPerBlock; i++)
                {
                    bare.Draw();
                }
                // The first block of each warms up the shaders and the code.
                if (b > 0)
                {
                    gameSeconds += game;
                    bareSeconds += watch.Elapsed.TotalSeconds;
                }
            }
            var frames = (double)blocks * framesPerBlock;
            return new Result(frames / gameSeconds, frames / bareSeconds, meshes);
        }
        finally
        {
            Raylib.CloseWindow();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The arena's meshes as plain draw calls: one lit shader, one material, the colour set per mesh.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly LitShader _shader = new();
        private readonly PrimitiveMeshes _meshes = new();
        private readonly List<(PrimitiveShape Shape, Vector3 Size, Matrix4x4 Placement, Raylib_cs.Color Color)> _items = [];
        private readonly List<MeshRenderer> _renderers = [];
        private Raylib_cs.Material _material;
        private Camera3D _camera;
        private Raylib_cs.Color _background;

        public BareLoop()
        {
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
        }

        public int Take(Ringfall.Engine.Scenes.Scene scene)
        {
            _items.Clear();
            _renderers.Clear();
            scene.FindAll(_renderers);
            foreach (var r in _renderers)
            {
                if (r.Enabled)
                {
                    _items.Add((r.Shape, r.Size, Matrix4x4.CreateTranslation(r.Offset) * r.Transform.LocalToWorld, Colors.ToRender(r.Material.Color)));
                }
            }
            var camera = scene.MainCamera!;
            var view = new SceneView(camera, GameWindow.Width, GameWindow.Height, GameWindow.Width, GameWindow.Height);
            _camera = view.Camera;
            _background = Colors.ToRender(view.Background);
            return _items.Count;
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            _shader.Invalidate();
            _shader.SetLight(new Vector3(-0.4f, -1f, 0.3f), Vector3.One, new Vector3(0.35f));
            _shader.SetMode(LitShader.ModeLit);
            Raylib.BeginMode3D(_camera);
            Rlgl.SetCullFace(0);
            foreach (var (shape, size, placement, color) in _items)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                _meshes.Draw(shape, size, placement, _material);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            _meshes.Dispose();
            _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
            Raylib.UnloadMaterial(_material);
            _shader.Dispose();
        }
    }
}
