/*
 * Drives the play screen through a fixture and checks what a player sees and hears after a move:
 * word pop-ups, flying points, the board's shake, the new-best show and the beams along cleared
 * lines. A test places rings with the fixture's moves, or starts one of the screen's routines on
 * Main.Instance, keeps the current time as a start and steps the scene to offsets from it with
 * RunUntil. The order of runs and checks matters, since each check sees one moment of an
 * animation. The score changes with the move itself, while its text and the words follow later.
 */
using System.Numerics;
using Concentric.Engine.Physics;
using Concentric.Engine.Scenes;
using Concentric.Engine.Ui;
using Concentric.Game.Board;
using Concentric.Game.Core;
using Concentric.Game.Play;

namespace Concentric.Game.Tests.Play;

public class MoveFeedbackTests
{
    /// <summary>
    /// Timing checks allow one or two of these around an event, because an event can only be seen
    /// on a whole frame. The margin holds only while the fixture steps at this length; the long
    /// session runs at 1/30 s and checks no exact moments.
    /// </summary>
    private const float Frame = 1f / 60f;

    // One line of three single rings across the classic board's middle row, ending on the right.
    private static void RowClear(FeedbackFixture f) => f.LineMove((0, 1), (1, 1), (2, 1));

    /// <summary>
    /// Null stands for no word on show: no pop-up made yet, one scaled down to 0.01 or less, or one
    /// without a sprite. The scale has to be tested because the screen keeps the pop-up object
    /// after its word has gone.
    /// </summary>
    private static string? ShownWord(GamePlayScreen screen) =>
        screen.ComboPopUp is { Placement.LocalScale.X: > 0.01f } item ? item.Img_ComboImage?.Sprite?.Name : null;

    /// <summary>
    /// Plays eleven clears in a row in one game, so the combo rises by one each time. Combo 1 has
    /// no word, and 11 repeats the word of 10, which shows that the list of words stops growing
    /// there.
    /// </summary>
    [Fact]
    public void EachClearingMove_ShowsTheWordOfItsCombo_WithItsCount_OnceTheMovesClearsHavePlayed()
    {
        var f = new FeedbackFixture(GameMode.Classic);
        var expected = new[] { null, "good", "nice", "cool", "great", "wonderful", "amazing", "excellent", "perfect", "genius", "genius" };
        for (var combo = 1; combo <= 11; combo++)
        {
            // Read before the move: a one-line clear is named after the combo it starts with, so
            // the first clear, at 1, gets no word and the second, at 2, gets "good" with x2.
            Assert.Equal(combo, f.Screen.CurrentCombo);
            // Drops the sounds of earlier moves; otherwise the word of the last combo would fail
            // the check that no word is heard before its time.
            f.Audio.Clear();
            RowClear(f);
            var t0 = f.Now;
            var word = expected[combo - 1];
            // A line of three cells: the words wait 3 × 0.2 + 0.7 s.
            f.RunUntil(t0, 1.3f - 2 * Frame);
            Assert.DoesNotContain(f.Sounds(), s => expected.Contains(s));
            f.RunUntil(t0, 1.3f + 2 * Frame);
            if (word is null)
            {
                Assert.DoesNotContain(f.Sounds(), s => expected.Contains(s));
                Assert.Null(ShownWord(f.Screen));
            }
            else
            {
                Assert.Single(f.Sounds(), word);
                // The sound is checked at 1.3 s but the sprite only at 1.8 s, when the pop-up has
                // had half a second to grow past the scale that ShownWord asks for.
                f.RunUntil(t0, 1.8f);
                Assert.Equal(word, ShownWord(f.Screen));
                var count = f.Screen.ComboPopUp!.Utxt_CombTxt!;
                Assert.True(count.SceneObject.ActiveSelf);
                Assert.Equal($"x{combo}", count.Content);
            }
            // Waits until the word has gone, so that the next round starts with nothing on show
            // and a word found there belongs to its own move.
            f.RunUntil(t0, 3.2f);
            Assert.Null(ShownWord(f.Screen));
        }
    }

    /// <summary>
    /// Each line raises the combo, so two lines at combo 1 leave it at 3, and the later word is
    /// that of the last line's combo, 2: "good" with x2. The wait is still 1.3 s, as for one line
    /// of three cells, although five cells are cleared.
    /// </summary>
    [Fact]
    public void ATwoLineClearAtComboOne_ShowsDoubleAtOnce_AndGoodLater_TheLaterWordReplacingTheFirst()
    {
        var f = new FeedbackFixture(GameMode.Classic);
        var ring = f.Ring(3);
        // The middle row and the middle column, through the centre cell.
        f.Move(new[] { (0, 1), (2, 1), (1, 0), (1, 2) }, ring, (1, 1), ring);
        var t0 = f.Now;
        f.Play.Host.Step();
        Assert.Contains("doublemeger", f.Sounds());
        f.RunUntil(t0, 0.3f);
        Assert.Equal("doublemeger", ShownWord(f.Screen));
        // Kept so that the later checks can prove that the second word reuses this very object.
        // Its state therefore has to be reset between words: the count comes back on and the
        // rotation returns to exactly 0.
        var double_ = f.Screen.ComboPopUp!;
        Assert.False(double_.Utxt_CombTxt!.SceneObject.ActiveSelf);
        // The word without a count wobbles.
        var turned = 0f;
        // Keeps the largest turn over the frames from 0.3 to 0.45 s, since a wobble passes through
        // zero and one sample could miss it. Rotations are in degrees, so the word must lean by
        // more than one.
        f.RunUntil(t0, 0.45f, _ => turned = MathF.Max(turned, MathF.Abs(double_.Placement.LocalRotation)));
        Assert.True(turned > 1, "the multi-line word did not wobble");

        f.RunUntil(t0, 1.3f - 2 * Frame);
        Assert.DoesNotContain("good", f.Sounds());
        f.RunUntil(t0, 1.3f + 2 * Frame);
        Assert.Contains("good", f.Sounds());
        f.RunUntil(t0, 1.8f);
        Assert.Same(double_, f.Screen.ComboPopUp);
        Assert.Equal("good", ShownWord(f.Screen));
        Assert.Equal("x2", double_.Utxt_CombTxt.Content);
        Assert.True(double_.Utxt_CombTxt.SceneObject.ActiveSelf);
        Assert.Equal(0f, double_.Placement.LocalRotation);
        Assert.Equal(3, f.Screen.CurrentCombo);
    }

    [Fact]
    public void TheFlyingPoints_LastTwoTenthsPerStepAndSixTenths_AndTheScoreTextChangesOnlyWhenTheyArrive()
    {
        var f = new FeedbackFixture(GameMode.Classic);
        RowClear(f);
        // Lets the first move's points arrive, so the text reads 3 before the second move and any
        // change seen later comes from the second move alone.
        f.RunUntil(f.Now, 2.5f);
        Assert.Equal("3", f.Screen.UIRoot!.Find("TopObj/ScoreText")!.GetComponent<Text>()!.Content);

        // Combo 2 now: three rings score 6, counted up in three steps.
        RowClear(f);
        var t0 = f.Now;
        var scoreText = f.Screen.UIRoot!.Find("TopObj/ScoreText")!.GetComponent<Text>()!;
        // The score is already 3 + 6 = 9 right after the move, while the text still reads 3. Code
        // that needs the true score must take CurrentScore and not the text.
        Assert.Equal(9, f.Screen.CurrentScore);
        var shown = new List<string>();
        var popUps = new HashSet<ScoreEffectItem>();
        var changedAt = -1f;
        // Samples every frame. A text is added only when it differs from the last one, which turns
        // many frames into the sequence of steps, and the set keeps the pop-up reachable after it
        // leaves the tree, so that its destruction can be checked.
        f.RunUntil(t0, 1.6f, t =>
        {
            foreach (var item in f.Screen.UIRoot!.GetComponentsInChildren<ScoreEffectItem>())
            {
                popUps.Add(item);
                if (shown.Count == 0 || shown[^1] != item.ScoreText!.Content) shown.Add(item.ScoreText!.Content);
            }
            if (changedAt < 0 && scoreText.Content != "3") changedAt = t;
        });
        Assert.Single(popUps);
        Assert.Equal(new[] { "+2", "+4", "+6" }, shown);
        // 0.2 × 3 + 0.6 s, give or take the frame the points land in.
        Assert.InRange(changedAt, 1.2f - Frame, 1.2f + 2 * Frame);
        Assert.Equal("9", scoreText.Content);
        Assert.True(popUps.Single().IsDestroyed, "the points stayed on the screen after they arrived");
        Assert.Empty(f.Screen.UIRoot!.GetComponentsInChildren<ScoreEffectItem>());
    }

    /// <summary>
    /// Each step shows the whole part of its share of the total: 20 × 1/3 = 6.67 gives +6, 20 × 2/3
    /// = 13.33 gives +13, and the last step gives the full +20. Adding a rounded step of 6 each
    /// time would end at +18.
    /// </summary>
    [Fact]
    public void ThePointsCountUpInWholeSteps_AndACountOfZeroKeepsTheTemplatesText()
    {
        var f = new FeedbackFixture(GameMode.Classic);
        var texts = new List<string>();
        Main.Instance.StartRoutine(f.Screen.PlayAddScoreAni(3, 20));
        f.RunUntil(f.Now, 0.6f, _ =>
        {
            var item = f.Screen.UIRoot!.GetComponentsInChildren<ScoreEffectItem>().Single();
            if (texts.Count == 0 || texts[^1] != item.ScoreText!.Content) texts.Add(item.ScoreText!.Content);
        });
        Assert.Equal(new[] { "+6", "+13", "+20" }, texts);

        // The first pop-up is still flying at 0.6 s, as three steps take 1.2 s in all, so two can
        // be present here and the check looks for one among them. Zero steps must still end and
        // remove the pop-up.
        Main.Instance.StartRoutine(f.Screen.PlayAddScoreAni(0, 20));
        f.Play.Host.Step();
        Assert.Contains(f.Screen.UIRoot!.GetComponentsInChildren<ScoreEffectItem>(), i => i.ScoreText!.Content == "+0");
        f.RunUntil(f.Now, 2f);
        Assert.Empty(f.Screen.UIRoot!.GetComponentsInChildren<ScoreEffectItem>());
    }

    /// <summary>
    /// The word is chosen by the full count and the number by its low byte. So 258 shows "genius"
    /// with 258 − 256 = 2, and 256 shows "genius" with the count hidden, because its byte is 0.
    /// </summary>
    [Theory]
    [InlineData(258, "genius", "x2")]
    [InlineData(256, "genius", null)]
    [InlineData(10, "genius", "x10")]
    [InlineData(40, "genius", "x40")]
    public void TheCountGoesIntoThePopUpAsOneByte(int count, string word, string? text)
    {
        var f = new FeedbackFixture(GameMode.Classic);
        Main.Instance.StartRoutine(f.Screen.PlayComboSound(count, 0, false));
        f.RunUntil(f.Now, 0.5f);
        Assert.Equal(word, ShownWord(f.Screen));
        var countText = f.Screen.ComboPopUp!.Utxt_CombTxt!;
        Assert.Equal(text is not null, countText.SceneObject.ActiveSelf);
        if (text is not null) Assert.Equal(text, countText.Content);
    }

    /// <summary>
    /// One line gives no word, two and three have their own, and from four on the word stays the
    /// same; the case of five guards that upper end.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(2, "doublemeger")]
    [InlineData(3, "triplemeger")]
    [InlineData(4, "supermeger")]
    [InlineData(5, "supermeger")]
    public void TheMultiLineWord_ByTheNumberOfLines(int lines, string? word)
    {
        var f = new FeedbackFixture(GameMode.Classic);
        Main.Instance.StartRoutine(f.Screen.PlayMultiLineSound(lines));
        f.RunUntil(f.Now, 0.5f);
        Assert.Equal(word, ShownWord(f.Screen));
        if (word is not null) Assert.Contains(word, f.Sounds());
    }

    [Fact]
    public void TheBoardShakes_WithinItsStrength_AndIsBackAtRestAfterTwoTenths()
    {
        var f = new FeedbackFixture(GameMode.Classic);
        var board = f.Screen.UIRoot!.Find("Layout")!.Placement;
        var rest = board.AnchoredPosition;
        Main.Instance.StartRoutine(f.Screen.PlayMultiLineSound(2));
        var t0 = f.Now;
        var farthest = 0f;
        // Stops half a frame short of 0.2 s so that rounding cannot let the final frame in. The
        // largest distance must be at least 1, which proves that the board moved, and at most 8;
        // the next step must then land exactly on the resting position.
        f.RunUntil(t0, 0.2f - Frame / 2, _ => farthest = MathF.Max(farthest, Vector2.Distance(board.AnchoredPosition, rest)));
        Assert.InRange(farthest, 1f, 8f);
        f.Play.Host.Step();
        Assert.Equal(rest, board.AnchoredPosition);

        // Two shakes close together: the second starts from rest and the board ends there.
        Main.Instance.StartRoutine(f.Screen.PlayMultiLineSound(2));
        // At 0.1 s the first shake is still under way, so the board may be off its place when the
        // second begins. A shake that took its rest position from the board at that moment would
        // leave it shifted for good.
        f.RunUntil(f.Now, 0.1f);
        Main.Instance.StartRoutine(f.Screen.PlayMultiLineSound(3));
        f.RunUntil(f.Now, 0.1f, _ => Assert.True(Vector2.Distance(board.AnchoredPosition, rest) <= 8f + 1e-3f));
        f.RunUntil(f.Now, 0.15f);
        Assert.Equal(rest, board.AnchoredPosition);
    }

    /// <summary>
    /// Single-row clears bring 3, 6, 9, 12 and 15 points, so a game stands at 3 and then 9, and
    /// passes 7 on its second move. The three later moves check that the show does not repeat.
    /// </summary>
    [Fact]
    public void TheNewBestShow_PlaysOnceAGame_AtTheFirstMoveThatPassesTheStoredBest()
    {
        var f = new FeedbackFixture(GameMode.Classic, best: 7);
        var shows = 0;
        for (var game = 0; game < 2; game++)
        {
            var showsBefore = shows;
            for (var move = 0; move < 5; move++)
            {
                f.Audio.Clear();
                var before = f.Screen.CurrentScore;
                RowClear(f);
                var t0 = f.Now;
                // True only for the move that crosses the stored best. The same 7 is used in the
                // second game, so the test also relies on ResetGame leaving the stored best as it
                // was; a best raised to the first game's 45 would not be passed again.
                var passed = before <= 7 && f.Screen.CurrentScore > 7;
                f.RunUntil(t0, 2.2f);
                var played = f.Sounds().Count(s => s == "newrecord");
                Assert.Equal(passed ? 1 : 0, played);
                if (played > 0)
                {
                    shows++;
                    Assert.Contains("Boom", f.Sounds());
                    Assert.Contains("Cheer", f.Sounds());
                    Assert.True(f.Audio.Plays.Single(p => p.Clip == "Cheer").Volume < 0.7f);
                }
                f.RunUntil(t0, 3.2f);
            }
            Assert.Equal(showsBefore + 1, shows);
            f.Screen.ResetGame();
            f.Play.Host.Run(0.5f);
        }
        Assert.NotNull(f.Screen.HighScoreBanner);
    }

    /// <summary>
    /// A stored best of 0 counts as no best at all, although every score above 0 passes it. Without
    /// that special case the first clear of a new player would set off the show.
    /// </summary>
    [Fact]
    public void TheFirstGameOfAMode_WithNoStoredBest_NeverShowsTheNewBest()
    {
        var f = new FeedbackFixture(GameMode.Classic, best: 0);
        for (var move = 0; move < 4; move++)
        {
            RowClear(f);
            f.RunUntil(f.Now, 2.5f);
        }
        Assert.True(f.Screen.CurrentScore > 0);
        Assert.DoesNotContain("newrecord", f.Sounds());
        Assert.Null(f.Screen.HighScoreBanner);
        Assert.Equal("0", f.Screen.UIRoot!.Find("TopObj/MaxScoreText")!.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Three clears bring 3 + 6 + 9 = 18 points, well over the best of 4. The score's text follows
    /// the game while the best's text keeps the stored value.
    /// </summary>
    [Fact]
    public void TheBestText_KeepsTheStoredBestDuringAGame_EvenWhenTheScoreIsHigher()
    {
        var f = new FeedbackFixture(GameMode.Classic, best: 4);
        var best = f.Screen.UIRoot!.Find("TopObj/MaxScoreText")!.GetComponent<Text>()!;
        Assert.Equal("4", best.Content);
        for (var move = 0; move < 3; move++)
        {
            RowClear(f);
            f.RunUntil(f.Now, 2.5f);
        }
        Assert.True(f.Screen.CurrentScore > 4);
        Assert.Equal(f.Screen.CurrentScore.ToString(), f.Screen.UIRoot!.Find("TopObj/ScoreText")!.GetComponent<Text>()!.Content);
        Assert.Equal("4", best.Content);
    }

    // ================= beams =================

    public static TheoryData<GameMode, EliminateDir, int[]> Lines => new()
    {
        // mode, direction, the line's cells as column, row pairs (the last is where the piece goes)
        { GameMode.Classic, EliminateDir.Horizontal, new[] { 0, 1, 1, 1, 2, 1 } },
        { GameMode.Classic, EliminateDir.Vertical, new[] { 1, 0, 1, 1, 1, 2 } },
        { GameMode.Classic, EliminateDir.LeftOblique, new[] { 0, 2, 1, 1, 2, 0 } },
        { GameMode.Classic, EliminateDir.RightOblique, new[] { 0, 0, 1, 1, 2, 2 } },
        { GameMode.Double, EliminateDir.Horizontal, new[] { 1, 2, 2, 2, 3, 2 } },
        { GameMode.Double, EliminateDir.Vertical, new[] { 2, 1, 2, 2, 2, 3 } },
        { GameMode.Double, EliminateDir.LeftOblique, new[] { 1, 3, 2, 2, 3, 1 } },
        { GameMode.Double, EliminateDir.RightOblique, new[] { 1, 1, 2, 2, 3, 3 } },
        { GameMode.Double, EliminateDir.Horizontal, new[] { 0, 2, 1, 2, 2, 2, 3, 2, 4, 2 } },
        { GameMode.OneRing, EliminateDir.Horizontal, new[] { -1, 0, 0, 0, 1, 0 } },
        { GameMode.OneRing, EliminateDir.LeftOblique, new[] { -1, 1, 0, 0, 1, -1 } },
        { GameMode.OneRing, EliminateDir.RightOblique, new[] { 0, -1, 0, 0, 0, 1 } },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void EachClearedLine_DrawsItsBeam_TurnedAndSizedByTheTable_FromTheBordersAcrossTheBoard(GameMode mode, EliminateDir dir, int[] cells)
    {
        var f = new FeedbackFixture(mode);
        // Turns the flat number list into column and row pairs: 0, 1, 1, 1, 2, 1 becomes (0,1),
        // (1,1), (2,1). All but the last are laid down first, and the last is the move that
        // completes the line.
        var line = Enumerable.Range(0, cells.Length / 2).Select(i => (cells[2 * i], cells[2 * i + 1])).ToList();
        var geometry = LineBeams.For(mode, dir, 1f)!.Value;
        f.Move(line.SkipLast(1), f.Ring(4), line[^1], f.Ring(4));
        Assert.Contains("Game_Biu", f.Sounds());

        var beam = Assert.Single(f.Beams());
        Assert.Equal(geometry.Rotation, beam.Placement.LocalRotation, 3);
        var start = beam.Placement.Position;
        var along = new Vector2(MathF.Cos(geometry.Rotation * MathF.PI / 180), MathF.Sin(geometry.Rotation * MathF.PI / 180));
        // It starts on the border, where the table's ray from the line's first cell (lowest key) meets it.
        var first = line.Select(c => f.Cell(c.Item1, c.Item2)).OrderBy(c => c.Column + f.Screen.Settings.MaxColumn * c.Row).First();
        var toStart = start - first.Placement.Position;
        // The cross product divided by the ray's length is the distance of the start point from
        // the ray's line. It has no sign here, so the dot product below is needed to rule out a
        // start on the wrong side of the cell.
        Assert.True(MathF.Abs(toStart.X * geometry.Ray.Y - toStart.Y * geometry.Ray.X) / geometry.Ray.Length() < 0.5f, "the beam does not start on the ray");
        Assert.True(Vector2.Dot(toStart, geometry.Ray) > 0);
        // Looks a hundredth of a unit further along the ray, because a point exactly on a
        // collider's edge may or may not count as inside it.
        Assert.NotNull(Physics2D.OverlapPoint(f.Scene, start + Vector2.Normalize(geometry.Ray) * 0.01f, 1 << Layers.Boundary));

        var width = 0f;
        // The beam's width changes while it plays, so the largest value over the run is compared
        // with the table rather than the value on one chosen frame.
        f.RunUntil(f.Now, 0.55f, _ => width = MathF.Max(width, beam.LineRects[0].Placement.SizeDelta.X));
        Assert.Equal(geometry.Width, width, 1);
        // Every cell of the line lies on the beam, and the beam runs on past the board's far border.
        var length = 50 + geometry.Width;
        foreach (var (column, row) in line)
        {
            var offset = f.Cell(column, row).Placement.Position - start;
            // As along has length 1, the cross product is the cell's distance from the beam's axis
            // and the dot product its distance along it, which must lie between the beam's start
            // and its end.
            Assert.True(MathF.Abs(offset.X * along.Y - offset.Y * along.X) < 6f, $"cell {column},{row} is off the beam");
            Assert.InRange(Vector2.Dot(offset, along), 0f, length);
        }
        var last = line.Select(c => f.Cell(c.Item1, c.Item2)).Max(c => Vector2.Dot(c.Placement.Position - start, along));
        // Casts from the cell farthest along the beam out to the border. The distance to that cell
        // plus the rest of the way must fit in the beam's length, or the beam would end in view.
        var edge = Physics2D.Raycast(f.Scene, start + along * last, along, LineBeams.RayDistance, 1 << Layers.Boundary);
        Assert.True(edge.Hit);
        Assert.True(last + edge.Distance <= length, $"the beam stops {last + edge.Distance - length:0} short of the border");

        f.RunUntil(f.Now, 0.3f);
        Assert.Empty(f.Beams());
        Assert.True(beam.IsDestroyed);
    }

    [Fact]
    public void TwoLinesOfOneDirection_DrawOneBeam_AndTheSecondStillCountsTowardLaterBeams()
    {
        var f = new FeedbackFixture(GameMode.Classic);
        // Both colours of the piece complete the middle row; the second also completes the middle column.
        var rows = new byte[] { 1, 2, 0 };
        var column = new byte[] { 0, 2, 0 };
        f.Move(new[] { ((0, 1), rows), ((2, 1), rows), ((1, 0), column), ((1, 2), column) }, (1, 1), rows);
        f.Play.Host.Run(0.2f);
        var beams = f.Beams();
        Assert.Equal(2, beams.Count);
        // Building the dictionary also checks for duplicates: two beams with the same rotation
        // would share a key and throw.
        var byRotation = beams.ToDictionary(b => b.Placement.LocalRotation);
        // Lines in order: row (colour 1), row (colour 2), column (colour 2); at combo 1 the row's beam has
        // one line and the column's, third in the list, three.
        Assert.Single(byRotation[0].LineRects);
        Assert.Equal(3, byRotation[-90].LineRects.Count);
    }

    [Fact]
    public void TheAspectFactor_IsThatOfTheDrawnGameArea_WhateverTheWindow()
    {
        Assert.Equal(1f, LineBeams.AspectFactor(Scene.DesignSize), 5);
        // On a 2:1 portrait area a classic row's beam would be 1.125 × 576 + 100 = 748 long.
        var tall = LineBeams.AspectFactor(new Vector2(720, 1440));
        Assert.Equal(1.125f, tall, 4);
        Assert.Equal(748f, LineBeams.For(GameMode.Classic, EliminateDir.Horizontal, tall)!.Value.Width, 1);
        // A direction without a beam gives null instead of an empty geometry, so a caller has to
        // test the result before reading its value.
        Assert.Null(LineBeams.For(GameMode.Classic, EliminateDir.Situ, 1));
    }

    // ================= a long session =================

    [Fact]
    public void AThousandClearingMoves_LeaveNoMoreObjectsInTheSceneThanTheFirst()
    {
        // The first move of every game clears two lines (5 rings) and passes the stored best of 4, so it
        // makes the word pop-up and the banner that the screen keeps; a new game every 40 moves shows the
        // new best again.
        var f = new FeedbackFixture(GameMode.Classic, best: 4, frameSeconds: 1f / 30f);
        int afterFirst = 0;
        for (var move = 0; move < 1000; move++)
        {
            // As 40 is a multiple of 5, this is the same as move % 5, and each new game begins
            // with case 0, the two-line clear. The other cases take the row, the column and the
            // two diagonals in turn.
            switch (move % 40 % 5)
            {
                case 0: f.Move(new[] { (0, 1), (2, 1), (1, 0), (1, 2) }, f.Ring(2), (1, 1), f.Ring(2)); break;
                case 1: RowClear(f); break;
                case 2: f.LineMove((1, 0), (1, 1), (1, 2)); break;
                case 3: f.LineMove((0, 2), (1, 1), (2, 0)); break;
                default: f.LineMove((0, 0), (1, 1), (2, 2)); break;
            }
            // Longer than the 3.2 s after which a move's word is gone, so objects still present at
            // the count are ones that stay and not ones about to be removed.
            f.RunUntil(f.Now, 3.3f);
            if (move == 0)
            {
                afterFirst = f.ObjectCount();
                Assert.NotNull(f.Screen.ComboPopUp);
                Assert.NotNull(f.Screen.HighScoreBanner);
            }
            // Move 999 also ends a game, so the final count is taken just after a reset, while the
            // first was taken in the middle of a game. The two must be equal, so a reset may
            // neither leave objects behind nor remove the ones the screen keeps.
            if (move % 40 == 39) f.Screen.ResetGame();
        }
        Assert.Equal(afterFirst, f.ObjectCount());
    }
}
