using System.Runtime.CompilerServices;

// The window's pure parts (geometry, timing, the horizon) are tested without a display.
[assembly: InternalsVisibleTo("Skychase.Desktop.Tests")]
