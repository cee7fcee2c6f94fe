using Skychase.Platform.Data;

namespace Skychase.Game;

/// <summary>The game's content types: the component classes scene files name and the settings files it reads, as the build lists them.</summary>
public static class GameAssembly
{
    public static ContentAssembly Assembly => GeneratedContent.Assembly;
}
