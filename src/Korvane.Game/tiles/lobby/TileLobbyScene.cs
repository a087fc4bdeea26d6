using System.Numerics;
using Korvane.Engine;
using Zarvo.Woolstack;

namespace Zarvo.Korvane;

/// <summary>The tile lobby's scene: the screen root with the lobby built on it (<see cref="LobbyScreen"/>).</summary>
public static class TileLobbyScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        LobbyScreen.Build(TileScreens.Screen("TileLobbyUI"));
    }
}
