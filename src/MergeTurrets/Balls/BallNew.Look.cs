using System.Numerics;
using MergeTurrets.Engine.Tweening;
using PelkoGames;

namespace MergeTurrets.Balls;

// How a ball looks for its value: size by a curve, colours and decoration by bracket, and the
// label with the inflated amount. Everything follows the base value, so a ball looks the same
// on every map; only the label carries the inflation.
public sealed partial class BallNew
{
    /// <summary>Brings scale, colours, decoration and label in line with the value.</summary>
    public void DollarValueChange()
    {
        tr = Transform;
        tr.DoKill(); // a hit during the pop-in lands on the right size
        float scale = GetScaleValue();
        tr.LocalScale = new Vector3(scale, scale, scale);
        var material = GetMaterial();
        if (meshRenderer is not null)
        {
            if (flashLeft <= 0f) meshRenderer.material = material;
            meshRenderer.mesh = GetMesh();
        }
        if (valueText is not null)
        {
            valueText.Ink = material?.Ink ?? valueText.Ink;
            valueText.SetAmount(dollarValue * InflationNow());
        }
    }

    private static double InflationNow() => GameManager.Instance is { IsDestroyed: false } gm ? gm.inflation : 1;

    /// <summary>The local scale for the value: the curve over the value's share of 1 … 100000.</summary>
    public float GetScaleValue()
    {
        double span = maxDollarValueForScale - minDollarValue;
        double t = span > 0 ? (Math.Min(dollarValue, maxDollarValueForScale) - minDollarValue) / span : 1;
        float blend = Math.Clamp(curve.Evaluate((float)t), 0f, 1f);
        return minScale + (maxScale - minScale) * blend;
    }

    /// <summary>The colours of the value's bracket in <see cref="materialLevelSpaces"/>.</summary>
    public BallMaterial? GetMaterial()
    {
        if (valueMaterials.Length == 0) return null;
        int passed = 0;
        while (passed < materialLevelSpaces.Length && dollarValue > materialLevelSpaces[passed]) passed++;
        return valueMaterials[Math.Min(passed, valueMaterials.Length - 1)];
    }

    /// <summary>The decoration of the value's bracket in <see cref="levelSpaces"/>.</summary>
    public BallMesh? GetMesh()
    {
        if (valueMeshes.Length == 0) return null;
        int passed = 0;
        while (passed < levelSpaces.Count && dollarValue > levelSpaces[passed]) passed++;
        return valueMeshes[Math.Min(passed, valueMeshes.Length - 1)];
    }
}
