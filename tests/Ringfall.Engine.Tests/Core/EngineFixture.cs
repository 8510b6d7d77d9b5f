using Ringfall.Engine.Hosting;
using Ringfall.Engine.Scenes;

namespace Ringfall.Engine.Tests.Core;

internal static class EngineFixture
{
    /// <summary>A host whose scene 0 is built by <paramref name="build"/> and already loaded.</summary>
    public static GameHost WithScene(Action<Scene> build, ulong seed = 1)
    {
        var host = new GameHost(seed);
        host.Runtime.RegisterScene(0, "test", build);
        host.Load(0);
        return host;
    }

    public static Scene Scene(this GameHost host) => host.Runtime.ActiveScene;
}
