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
/// drawing everything it draws, against a bare loop that plays the same frames back with the library's calls alone:
/// for each frame the game drew, the draw calls it issued (every mesh with its colour, shader mode and placement, the
/// shadows, translucent shapes and particles with the same state changes, and every 2D call of the UI), kept as the
/// game drew them. Blocks of each alternate, so a machine that speeds up or slows down affects both. The ratio is our
/// overhead: the simulation, working the frame out, and how the calls are made.
/// </summary>
internal static unsafe class WindowOverhead
{
    /// <param name="Meshes">Mesh draws per frame, on average.</param>
    /// <param name="UiCalls">2D calls per frame, on average.</param>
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
            using var bare = new BareLoop(renderer.Scene.Meshes, framesPerBlock);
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
                    renderer.Draw2D.Recording = bare.Start(i);
                    Raylib.BeginDrawing();
                    renderer.Draw(runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    bare.Keep(i, runtime, renderer.Scene.LastFrame);
                    Raylib.EndDrawing();
                }
                var game = watch.Elapsed.TotalSeconds;
                renderer.Draw2D.Recording = null;
                watch.Restart();
                for (var i = 0; i < framesPerBlock; i++)
                {
                    bare.Draw(i);
                }
                // The first block of each warms up the shaders and the code.
                if (b > 0)
                {
                    gameSeconds += game;
                    bareSeconds += watch.Elapsed.TotalSeconds;
                }
            }
            var frames = (double)blocks * framesPerBlock;
            return new Result(frames / gameSeconds, frames / bareSeconds, bare.MeanDraws, bare.MeanUiCalls);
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

    /// <summary>The game's frames played back: one material, its shader and colour set per mesh.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly PrimitiveMeshes _meshes;
        private readonly LitShader _shader = new();
        private readonly Frame[] _frames;
        private Raylib_cs.Material _material;
        private Vector3 _lightDirection, _lightColor, _ambient;

        public BareLoop(PrimitiveMeshes meshes, int frames)
        {
            _meshes = meshes;
            _frames = new Frame[frames];
            for (var i = 0; i < frames; i++)
            {
                _frames[i] = new Frame();
            }
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Lit;
        }

        public int MeanDraws => (int)Math.Round(_frames.Average(f => f.Draws.Count));
        public int MeanUiCalls => (int)Math.Round(_frames.Average(f => f.Ui.Count));

        /// <summary>The list frame <paramref name="i"/>'s 2D calls are recorded into.</summary>
        public List<UiDraw> Start(int i)
        {
            _frames[i].Ui.Clear();
            return _frames[i].Ui;
        }

        public void Keep(int i, GameRuntime runtime, SceneDrawList drawn)
        {
            var frame = _frames[i];
            drawn.CopyTo(frame.Draws);
            frame.View = new SceneView(runtime.ActiveScene.MainCamera!, GameWindow.Width, GameWindow.Height, GameWindow.Width, GameWindow.Height);
            var lighting = runtime.Lighting;
            _lightDirection = WorldSpace.ToRender(lighting.Direction);
            _lightColor = Colors.ToVector(lighting.LightColor);
            _ambient = Colors.ToVector(lighting.Ambient);
        }

        public void Draw(int i)
        {
            var frame = _frames[i];
            var view = frame.View;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Colors.ToRender(view.Background));
            _shader.SetLight(_lightDirection, _lightColor, _ambient);
            Rlgl.SetClipPlanes(view.Near, view.Far);
            Raylib.BeginMode3D(view.Camera);
            Rlgl.SetCullFace(0);
            DrawAll(frame.Draws.Opaque);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            DrawAll(frame.Draws.Shadows);
            Rlgl.EnableBackfaceCulling();
            DrawAll(frame.Draws.Translucent);
            DrawAll(frame.Draws.Particles);
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            foreach (var d in frame.Ui)
            {
                Draw2D.Replay(d);
            }
            Raylib.EndDrawing();
        }

        private void DrawAll(List<MeshDraw> draws)
        {
            foreach (var d in draws)
            {
                _material.Shader = _shader.For(d.Mode);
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

        private sealed class Frame
        {
            public SceneDrawList Draws { get; } = new();
            public List<UiDraw> Ui { get; } = [];
            public SceneView View { get; set; }
        }
    }
}
