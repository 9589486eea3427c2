/*
 * Checks the avatar's movement rules by issuing a move on a fresh PlayerRig and stepping its host
 * frame by frame. canControl turning true again marks the end of a move, and elapsed time is read
 * from the host's clock, not from real time. Other tests cover the published reach, the reporting
 * of unknown faces and the drawing order against the field.
 */
using System.Numerics;
using Engine.Rendering;
using Veko.Attraction;


namespace Veko.Tests.Attraction;

public sealed class PlayerTests
{
    [Fact]
    public void The_avatar_starts_at_the_middle_of_its_start_row_facing_left_with_control()
    {
        using var rig = new PlayerRig();
        Assert.Equal(new Vector2(rig.World.Width / 2, rig.World.Tile.playerInitY), rig.Cell);
        Assert.Equal(rig.World.Tile.GetPosByIndex(rig.World.Width / 2, rig.World.Tile.playerInitY), rig.Player.movingRoot!.position);
        Assert.False(rig.Player.ShowingRight);
        Assert.True(rig.Player.leftSide!.activeSelf);
        Assert.False(rig.Player.rightSide!.activeSelf);
        Assert.True(rig.Player.canControl);
        // Standing on the start row is not progress, so nothing may be published before the first
        // move.
        Assert.Equal(0, rig.Topics.Count(AttractionTopic.MaxReachUpdated));
    }

    [Theory]
    [InlineData("AT_NoEntry", true)]
    [InlineData("AT_Wall", false)]
    public void A_step_into_a_wall_stays_put_sounds_and_shakes_the_figure_along_x(string layer, bool mark)
    {
        using var rig = new PlayerRig();
        Vector2 start = rig.Cell;
        // The body goes in the cell directly left of the start, the one MoveLeft aims for. Only
        // the layer differs between the two cases.
        rig.World.Body((int)start.X - 1, (int)start.Y, layer, "Untagged");
        rig.World.Host.Step();
        // The local position is relative to the figure's side, so the offsets measured below are
        // the shake alone and would not include movement of the root.
        Vector3 place = rig.Player.leftStand!.transform.localPosition;

        rig.Player.MoveLeft();
        Assert.False(rig.Player.canControl);
        float widest = 0, tallest = 0;
        double began = rig.World.Host.Now;
        bool markSeen = false;
        while (!rig.Player.canControl)
        {
            rig.World.Host.Step();
            Vector3 d = rig.Player.leftStand.transform.localPosition - place;
            widest = MathF.Max(widest, MathF.Abs(d.X));
            tallest = MathF.Max(tallest, MathF.Abs(d.Y));
            // Gathered over all frames with |=, because the mark may be visible for only part of
            // the shake. The prefix match also accepts an object whose name merely begins with
            // NoEntry.
            markSeen |= rig.Player.movingRoot!.gameObject.GetComponentsInChildren<Engine.Transform>()
                .Any(t => t.gameObject.name.StartsWith("NoEntry", StringComparison.Ordinal) && t.gameObject.activeSelf);
        }
        Assert.InRange(rig.World.Host.Now - began, 0.19, 0.25);
        // The lower bound proves that the figure really moved, and the upper one caps the swing at
        // 15 with a little room for rounding.
        Assert.InRange(widest, 1f, 15.01f);
        Assert.Equal(0f, tallest);
        Assert.Equal(start, rig.Cell);
        // The figure must end exactly where it began, otherwise repeated bumps would make it drift
        // away from its cell.
        Assert.Equal(place, rig.Player.leftStand.transform.localPosition);
        Assert.Equal(1, rig.Sounds(Veko.Audio.SE.AttractionMove));
        Assert.Equal(mark, markSeen);
    }

    [Fact]
    public void A_backward_step_from_a_left_facing_avatar_turns_first_with_one_frame_on_both_sides()
    {
        using var rig = new PlayerRig();
        Vector2 start = rig.Cell;
        rig.Player.MoveBackward();
        // Checked before any frame runs, so the call itself must already have switched on the
        // right side. Its very low sorting order keeps the new figure behind others during the
        // shared frame.
        Assert.True(rig.Player.rightSide!.activeSelf && rig.Player.leftSide!.activeSelf);
        Assert.Equal(-32000, rig.Player.rightStand!.GetComponent<Engine.Rendering.SpriteRenderer>()!.sortingOrder);
        Assert.Equal(start, rig.Cell);
        rig.World.Host.Step();
        Assert.True(rig.Player.ShowingRight);
        Assert.False(rig.Player.leftSide.activeSelf);
        Assert.False(rig.Player.rightStand.GetBool("isleft"));
        // The cell changes as soon as the turn is over, while the avatar is still travelling;
        // Settle only comes afterwards.
        Assert.Equal(start + new Vector2(0, -1), rig.Cell);
        rig.Settle();
    }

    /// <summary>
    /// The expected time is moveSec divided by speedRate: 0.3 / 2 = 0.15 and 0.18 / 1.5 = 0.12.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 0.3)]
    [InlineData(2f, 0.3f, 0.15)]
    [InlineData(1.5f, 0.18f, 0.12)]
    public void A_step_takes_moveSec_over_speedRate(float speedRate, float moveSec, double expected)
    {
        using var rig = new PlayerRig(p => p.moveSec = moveSec);
        rig.Player.speedRate = speedRate;
        Vector2 start = rig.Cell;
        rig.Player.MoveLeft();
        double began = rig.World.Host.Now;
        rig.Settle();
        // Control can only return on a frame, so up to one and a half frames at 60 per second are
        // allowed on top. For 0.15 that accepts 0.149 to 0.175.
        Assert.InRange(rig.World.Host.Now - began, expected - 0.001, expected + 1.5 / 60);
        Assert.Equal(start + new Vector2(-1, 0), rig.Cell);
        Assert.Equal(rig.World.Tile.GetPosByIndex((int)start.X - 1, (int)start.Y), rig.Player.movingRoot!.position);
    }

    [Fact]
    public void Only_a_new_row_beyond_the_start_line_is_published()
    {
        using var rig = new PlayerRig();
        int startLine = rig.World.Tile.startLineY;
        var rows = new List<int>();
        // Walks from the start row to two rows past the start line. Rows up to and including the
        // line itself must publish nothing.
        while (rig.Cell.Y < startLine + 2)
        {
            rig.Player.MoveFoward();
            rig.Settle();
            rows.Add((int)rig.Cell.Y);
        }
        // Goes back to row +1, forward again to +2, which was already reached and must stay
        // silent, then on to +3, which is new.
        rig.Player.MoveBackward(); rig.Settle();
        rig.Player.MoveFoward(); rig.Settle();
        rig.Player.MoveFoward(); rig.Settle();
        Assert.Equal([startLine + 1, startLine + 2, startLine + 3],
            rig.Topics.Of(AttractionTopic.MaxReachUpdated).Select(e => (int)e.Arg1!).ToList());
        Assert.Equal(startLine + 3, rig.Player.maxReachDistance);
    }

    /// <summary>
    /// Face ids count from 1 in a list of six, so 1 and 6 are the valid ends while 0 and 7 fall
    /// just outside.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    [InlineData(0, false)]
    public void A_face_beyond_the_list_is_reported_and_leaves_the_face(int faceId, bool inList)
    {
        using var rig = new PlayerRig();
        // Without a sender the reports stay in Unsent, where the test can read them. The queue is
        // static, so it is emptied before and after.
        ClientReportHook.Sender = null;
        ClientReportHook.ClearUnsent();
        var figure = rig.Player.leftStand!;
        // Face 2 gives a known starting value, eye 12. An invalid id must leave that 12, while id
        // 6 changes it to 16.
        rig.Player.SetFace(figure, 2);
        rig.Player.SetFace(figure, faceId);
        Assert.Equal(inList ? 10 + faceId : 12, figure.GetInteger("eye"));
        var reports = ClientReportHook.Unsent.ToList();
        if (inList) Assert.Empty(reports);
        else
        {
            var report = Assert.Single(reports);
            Assert.Equal(" Player > SetFace()", report["title"]);
            Assert.Equal($"フレンズ:7 の faceId:{faceId} が範囲外です。", report["message"]);
        }
        ClientReportHook.ClearUnsent();
    }
    [Fact]
    public void The_running_friend_is_drawn_over_every_field_tile_it_overlaps_at_every_frame_of_its_steps()
    {
        using var rig = new PlayerRig(field: true);
        // A figure as tall as two rows: its head stands in the rows behind it.
        foreach (Engine.Animation.Animator stand in new[] { rig.Player.leftStand!, rig.Player.rightStand! })
        {
            stand.GetComponent<SpriteRenderer>()!.size = new Vector2(52, 100);
            // Half of the height of 100, so a sprite centred on its position keeps its lower edge
            // at the side's origin and reaches up over the row behind.
            stand.transform.localPosition = new Vector3(0, 50, 0);
        }
        rig.World.Camera.orthographicSize = 667;
        int under = 0;
        for (int step = 0; step < 6; step++)
        {
            rig.Player.MoveFoward();
            for (int frame = 0; frame < 30; frame++)
            {
                Vector3 at = rig.Player.movingRoot!.position;
                // The camera follows the avatar, so the figure stays in view through all six
                // steps.
                rig.World.Camera.transform.position = new Vector3(at.X, at.Y, -10);
                rig.World.Host.Step();
                // Commands are listed in painting order, so a later entry covers an earlier one
                // wherever the two overlap.
                var drawn = rig.World.Host.DrawList.Commands.Where(c => c.Kind is DrawKind.Rect or DrawKind.Sprite).ToList();
                int figure = drawn.FindIndex(c => c.Owner == "Stand");
                Assert.True(figure >= 0, "the figure is drawn");
                RectF me = drawn[figure].Rect;
                // Strict comparisons mean that rectangles which merely share an edge do not count
                // as overlapping.
                bool Overlaps(DrawCommand c) => c.Rect.X < me.Right && me.X < c.Rect.Right && c.Rect.Y < me.Bottom && me.Y < c.Rect.Bottom;
                Assert.DoesNotContain(drawn.Skip(figure + 1), c => Overlaps(c));
                under += drawn.Take(figure).Count(Overlaps);
            }
        }
        // Guards against an empty pass: if no tile ever overlapped the figure, the check above
        // would succeed without testing anything.
        Assert.True(under > 0, "the tiles under the figure are drawn");
    }
}
