namespace Skychase.Platform.Ui;

/// <summary>Measures text in the font the backend draws with, in window pixels.</summary>
public interface ITextMetrics
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
    float LineHeight(float fontSize, bool bold);
}

/// <summary>Metrics for running without a window: every character half as wide as the font is tall.</summary>
public sealed class HeadlessTextMetrics : ITextMetrics
{
    public static readonly HeadlessTextMetrics Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.55f : 0.5f);

    public float LineHeight(float fontSize, bool bold) => fontSize * 1.2f;
}
