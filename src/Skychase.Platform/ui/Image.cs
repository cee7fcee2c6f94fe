using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Ui;

/// <summary>
/// A rectangle of colour or a picture, optionally filled only in part. Fill origins:
/// Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom, 1 = right,
/// 2 = top, 3 = left.
/// </summary>
public partial class Image : Graphic
{
    public Picture? picture;
    public FillMethod fillMethod = FillMethod.None;
    [ValueRange(0, 3)] public int fillOrigin;
    [ValueRange(0, 1)] public float fillAmount = 1f;
    public bool fillClockwise = true;
    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Rounded corners, in reference pixels.</summary>
    [ValueRange(0, 10000)] public float cornerRadius;
    /// <summary>Whether the image stops the pointer reaching widgets behind it.</summary>
    public bool raycastTarget = true;

    internal override void Emit(UiDrawList list, UiSystem ui)
    {
        var amount = Math.Clamp(float.IsNaN(fillAmount) ? 0f : fillAmount, 0f, 1f);
        if (fillMethod != FillMethod.None && amount <= 0f) return;
        var rect = ScreenBox;
        if (preserveAspect && picture != null && ui.PictureSizes.TryGetSize(picture, out var pw, out var ph) && pw > 0 && ph > 0)
            rect = Fit(rect, pw / (float)ph);

        var command = new UiDrawCommand
        {
            Kind = UiCommandKind.Image,
            Rect = rect,
            Color = color * Tint,
            Picture = picture,
            Source = new Box(0f, 0f, 1f, 1f),
            CornerRadius = cornerRadius * PixelScale,
        };
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                var w = rect.Width * amount;
                var fromRight = fillOrigin == 1;
                command.Rect = new Box(fromRight ? rect.Right - w : rect.X, rect.Y, w, rect.Height);
                command.Source = new Box(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
                break;
            case FillMethod.Vertical:
                var h = rect.Height * amount;
                var fromTop = fillOrigin == 1;
                command.Rect = new Box(rect.X, fromTop ? rect.Y : rect.Bottom - h, rect.Width, h);
                command.Source = new Box(0f, fromTop ? 0f : 1f - amount, 1f, amount);
                break;
            case FillMethod.Radial360 when amount < 1f:
                command.Fill = FillMethod.Radial360;
                command.FillAmount = amount;
                command.FillOrigin = fillOrigin;
                command.FillClockwise = fillClockwise;
                break;
        }
        list.Add(command);
    }

    private static Box Fit(Box rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Box(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new Box(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}

/// <summary>A background panel: an image with a dim colour and rounded corners to start from.</summary>
public sealed partial class Panel : Image
{
    public Panel()
    {
        color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
        cornerRadius = 12f;
    }
}
