/*
 * Turns fixed-point arena positions into pictures on a floor, at 32 UI units to an arena unit. The
 * constructor makes the pictures, and Show moves them and switches the trail's on or off. Disc
 * positions come from the client's history, which a rollback rewrites, so a corrected tick is
 * drawn corrected at the next call. Show needs a client that has simulated at least one tick.
 */
using System.Numerics;
using Kelvane.Engine.Drawing;
using Kelvane.Engine.Scenes;
using Kelvane.Engine.UI;
using Kelvane.Mathematics.Conversions;

namespace ScriptHotFix.Scenes.Lockstep;

/// <summary>Draws a client's predicted arena. Behind each player a trail leads back to its confirmed place.</summary>
internal sealed class ArenaView
{
    public const float Width = 2 * Arena.HalfWidth * Scale;
    public const float Height = 2 * Arena.HalfHeight * Scale;

    public static readonly Rgba[] PlayerColors = [Palette.Sky, Palette.Violet];

    private const float Scale = 32;

    private readonly Picture spark;
    private readonly Picture[][] trails;
    private readonly Picture[] discs;

    public ArenaView(SceneObject floor)
    {
        for (var x = 1 - Arena.HalfWidth; x < Arena.HalfWidth; x++)
            floor.AddPicture("Line", Palette.Card with { A = 0.6f }).At(x * Scale, 0, 2, Height);
        for (var y = 1 - Arena.HalfHeight; y < Arena.HalfHeight; y++)
            floor.AddPicture("Line", Palette.Card with { A = 0.6f }).At(0, y * Scale, Width, 2);

        spark = AddDisc(Palette.Amber, 5);
        spark.Softness = 20;
        spark.Owner.AddPicture("Core", Palette.Text, float.MaxValue);
        // A fresh arena gives the radii and starting places, as a client has no Simulation until
        // the match starts.
        var start = new Arena().Discs;
        trails = [.. PlayerColors.Select((color, i) => AddTrail(color, RadiusOf(start[i])))];
        discs =
        [
            .. start.Select(
                (disc, i) => AddDisc(i < Arena.Players ? PlayerColors[i] : Palette.QuietText, RadiusOf(disc))
            ),
        ];
        for (var i = 0; i < Arena.Players; i++)
            discs[i].Owner.AddLabel("Number", $"{i + 1}", 22, Palette.DarkText).IsBold = true;
        for (var i = 0; i < start.Length; i++)
            Move(discs[i], start[i].Position.ToVector2());

        Picture AddDisc(Rgba color, float radius) =>
            floor.AddPicture("Disc", color, radius).At(0, 0, 2 * radius, 2 * radius);

        Picture[] AddTrail(Rgba color, float radius) =>
            [.. Enumerable.Range(0, Client.MaxPrediction).Select(_ => AddDisc(color with { A = 0.16f }, radius))];
    }

    /// <param name="blend">How far the frame lies between the last two ticks, from 0 to 1.</param>
    public void Show(Client client, float blend)
    {
        var newest = client.Simulated - 1;
        // The history keeps no spark, so this one comes from the live arena and jumps without
        // blending.
        Move(spark, client.Simulation!.Arena.Spark.ToVector2());
        for (var i = 0; i < discs.Length; i++)
            Move(discs[i], PositionAt(i, newest));
        foreach (var (player, trail) in trails.Index())
        {
            for (var age = 0; age < trail.Length; age++)
            {
                var tick = newest - 1 - age;
                // The trail ends at the last confirmed tick: with 20 ticks simulated and 15
                // confirmed, ticks 18 to 14 show. With 12 unconfirmed, the most a client allows,
                // all 12 pictures are in use; with none, the trail is hidden.
                trail[age].IsEnabled = tick >= client.Confirmed - 1;
                Move(trail[age], PositionAt(player, tick));
            }
        }

        Vector2 PositionAt(int disc, int tick) => Vector2.Lerp(After(disc, tick - 1), After(disc, tick), blend);

        // At the start of a match the blend and the trail ask for ticks below 0, which would index
        // the history out of range. They get tick 0 instead.
        Vector2 After(int disc, int tick) => client.Past(Math.Max(tick, 0)).Discs[disc].Position.ToVector2();
    }

    private static float RadiusOf(Disc disc) => disc.Radius.ToFloat() * Scale;

    private static void Move(Picture picture, Vector2 position) => picture.Owner.Rect.Position = position * Scale;
}
