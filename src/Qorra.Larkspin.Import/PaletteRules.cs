namespace Qorra.Larkspin.Import;

/// <summary>
/// What makes a palette playable: every two colours tell apart at a glance, none vanishes on the palette
/// strip, and the count fits the strip. The builder settles palettes to these rules and the check enforces them.
/// </summary>
public static class PaletteRules
{
    /// <summary>Least CIE ΔE2000 between any two colours of one picture.</summary>
    public const float MinPairDistance = 10f;
    /// <summary>Least CIE ΔE2000 between a colour and the palette strip behind the swatches.</summary>
    public const float MinStripDistance = 8f;
    public const int MinColors = 12, MaxColors = 24;
    /// <summary>The palette strip's colour in the game (#2A1E4A).</summary>
    public static readonly Rgb Strip = new(0x2A, 0x1E, 0x4A);

    /// <summary>The colour lightened, in steps, until it stands clear of the strip.</summary>
    public static Rgb ClearOfStrip(Rgb c)
    {
        var stripLab = Lab.FromRgb(Strip);
        var lab = Lab.FromRgb(c);
        for (int i = 0; i < 40 && Lab.DeltaE2000(lab, stripLab) < MinStripDistance + 0.5f; i++)
            lab = lab with { L = lab.L + 1.5f };
        return lab.ToRgb();
    }
}
