using System.Reflection;

namespace Skychase.Game;

/// <summary>The assembly whose component classes scene files name.</summary>
public static class GameAssembly
{
    public static Assembly Assembly => typeof(GameAssembly).Assembly;
}
