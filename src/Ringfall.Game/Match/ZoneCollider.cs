using Ringfall.Engine.Scenes;

namespace Ringfall.Game.Match;

public sealed class ZoneCollider : Behaviour { }
