/*
 * Checks HudReadout.Show against the framework's own "f0" formatting in the invariant culture,
 * with no suffix and with an 'm'. One label is reused for all the values, so a read-out that
 * failed to replace the previous text would also be caught.
 */
using System.Globalization;
using Skylark.Engine;
using Skylark.Engine.Ui;
using Skylark.Flight;

namespace Skylark.Tests.Flight;

/// <summary>The read-outs show what the "f0" formatter writes, whichever way they get there.</summary>
public sealed class HudReadoutTests
{
    private static string Formatted(float v, char suffix) =>
        v.ToString("f0", CultureInfo.InvariantCulture) + (suffix == '\0' ? "" : suffix.ToString());

    [Theory]
    [InlineData('\0')]
    [InlineData('m')]
    public void A_read_out_shows_the_formatted_whole_number_halves_and_edges_included(char suffix)
    {
        using var rt = new Runtime();
        var label = new SceneObject("Readout").AddComponent<Label>();
        var values = new List<float>
        {
            0f, -0f, 0.4f, -0.4f, 0.5f, -0.5f, 0.49999997f, -0.49999997f, 1.5f, 2.5f, -2.5f, 86.5f, 87.49999f,
            -511.5f, -512f, -512.5f, -513f, 4094.5f, 4095f, 4095.4f, 4095.5f, 4096f, 1e7f, -1e9f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, -float.Epsilon,
        };
        // Every half and its neighbours on either side over the table and past its ends.
        for (int n = -520; n <= 4110; n++)
        {
            // A float holds these halves exactly: n = 86 gives 86.5, and the next two values are
            // the nearest floats below and above it, where a rounding slip would show.
            float half = n + 0.5f;
            values.Add(half);
            values.Add(MathF.BitDecrement(half));
            values.Add(MathF.BitIncrement(half));
            values.Add(n);
        }
        var random = new Random(19);
        // NextDouble stays below 1, so the values run from -600 to about 4100, and the fixed seed
        // repeats them on each run.
        for (int i = 0; i < 100_000; i++) values.Add((float)(random.NextDouble() * 4700 - 600));
        foreach (var v in values)
        {
            HudReadout.Show(label, v, suffix);
            Assert.True(Formatted(v, suffix) == label.Text, $"{v:R}: shows '{label.Text}', the formatter writes '{Formatted(v, suffix)}'");
        }
    }
}
