using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Ringfall.Desktop.Launch;
using Ringfall.Desktop.Rendering;
using Ringfall.Desktop.Window;
using Ringfall.Engine;
using Ringfall.Game.Autoplay;

namespace Ringfall.Bench;

/// <summary>
/// (d) In a 1280x720 window (under Xvfb here): frames per second of a full arena, the autopilot playing and the game
/// drawing everything it draws, against a bare loop that issues the draw calls of that arena's last frame (every mesh
/// with its colour, shader mode and placement, the shadows, translucent shapes and particles with the same state
/// changes, and every 2D call of the UI) from lists made beforehand, with the library's calls alone. Blocks of each
/// alternate, so a machine that speeds up or slows down affects both. The ratio is our overhead.
/// </summary>
internal static unsafe class WindowOverhead
{
    public readonly record struct Result(double GameFps, double BareFps, int Meshes, int UiCalls)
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
            using var bare = new BareLoop(renderer.Scene.Meshes);
            var runtime = session.Runtime;
            var pilot = new Autopilot(5);
            double gameSeconds = 0, bareSeconds = 0;
            for (var b = 0; b < blocks + 1; b++)
            {
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < framesPerBlock; i++)
                {
                    pilot.Drive(runtime);
                    runtime.Tick(1f / 60f);
                    if (i == framesPerBlock - 1)
                    {
                        // The block's last frame is the one the bare loop draws.
                        bare.Ui.Clear();
                        renderer.Draw2D.Recording = bare.Ui;
                    }
                    Raylib.BeginDrawing();
                    renderer.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    Raylib.EndDrawing();
                }
                var game = watch.Elapsed.TotalSeconds;
                renderer.Draw2D.Recording = null;
                bare.Take(runtime, renderer.Scene.LastFrame);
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
            return new Result(frames / gameSeconds, frames / bareSeconds, bare.Draws.Count, bare.Ui.Count);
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

    /// <summary>A frame's draw calls played back: one lit shader, one material, the colour set per mesh.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly PrimitiveMeshes _meshes;
        private readonly LitShader _shader = new();
        private Raylib_cs.Material _material;
        private SceneView _view;
        private Raylib_cs.Color _background;
        private Vector3 _lightDirection, _lightColor, _ambient;

        public SceneDrawList Draws { get; } = new();
        public List<UiDraw> Ui { get; } = [];

        public BareLoop(PrimitiveMeshes meshes)
        {
            _meshes = meshes;
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
        }

        public void Take(GameRuntime runtime, SceneDrawList frame)
        {
            frame.CopyTo(Draws);
            _view = new SceneView(runtime.ActiveScene.MainCamera!, GameWindow.Width, GameWindow.Height, GameWindow.Width, GameWindow.Height);
            _background = Colors.ToRender(_view.Background);
            var lighting = runtime.Lighting;
            _lightDirection = WorldSpace.ToRender(lighting.Direction);
            _lightColor = Colors.ToVector(lighting.LightColor);
            _ambient = Colors.ToVector(lighting.Ambient);
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            _shader.Invalidate();
            _shader.SetLight(_lightDirection, _lightColor, _ambient);
            Rlgl.SetClipPlanes(_view.Near, _view.Far);
            Raylib.BeginMode3D(_view.Camera);
            Rlgl.SetCullFace(0);
            DrawAll(Draws.Opaque);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            DrawAll(Draws.Shadows);
            Rlgl.EnableBackfaceCulling();
            DrawAll(Draws.Translucent);
            DrawAll(Draws.Particles);
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            foreach (var d in Ui)
            {
                Draw2D.Replay(d);
            }
            Raylib.EndDrawing();
        }

        private void DrawAll(List<MeshDraw> draws)
        {
            foreach (var d in draws)
            {
                _shader.SetMode(d.Mode);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                if (d.Mirrored)
                {
                    Rlgl.SetCullFace(1);
                }
                Raylib.DrawMesh(_meshes[d.Mesh], _material, d.Model);
                if (d.Mirrored)
                {
                    Rlgl.SetCullFace(0);
                }
            }
        }

        public void Dispose()
        {
            _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault() };
            Raylib.UnloadMaterial(_material);
            _shader.Dispose();
        }
    }
}
