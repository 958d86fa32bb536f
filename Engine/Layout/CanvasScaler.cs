using System.Numerics;

namespace Engine;

/// <summary>Sets the scale factor of the screen canvas on its node.</summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;
    /// <summary>The window size at which the canvas has scale 1.</summary>
    public Vector2 referenceResolution = new(1920f, 1080f);
    /// <summary>0 follows the width, 1 the height, values between blend the two logarithmically.</summary>
    public float matchWidthOrHeight;
    /// <summary>How much of the window's size change reaches the scale: 1 scales everything with the window
    /// (the canvas keeps its size in units); below 1 a larger window also gives a larger canvas, so content
    /// grows a little and the layout gets the rest as room.</summary>
    public float scaleExponent = 1f;

    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }

        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screen.X / referenceResolution.X);
        var logH = MathF.Log2(screen.Y / referenceResolution.Y);
        var exponent = float.IsFinite(scaleExponent) ? Math.Clamp(scaleExponent, 0f, 1f) : 1f;
        return MathF.Pow(2f, (logW + (logH - logW) * match) * exponent);
    }
}

public enum CanvasScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize = 0,
    /// <summary>Scales with the window relative to <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize = 1,
}
