using HerdRun.Platform;

namespace HerdRun.Tests.Platform;

public class RoomForDestroysTests
{
    // Room kept for a crowd's going, before anything went or with some noted already, within the most noted or past
    // it: every number noted is still there, once, in order, and held as long as no more than the most went.
    [Theory]
    [InlineData(0, 3000, 2500)]
    [InlineData(40, 3000, 2500)]
    [InlineData(40, 3000, 5000)]
    [InlineData(700, 20000, 8000)]
    [InlineData(0, 100, 8192)]
    public void Keeping_room_loses_no_number_noted(int before, int room, int total)
    {
        var marks = new GoneMarks();
        // Scattered and some twice, as a clash notes them.
        long NumberOf(int i) => 7 + (i * 37L) % (total + 11);
        for (int i = 0; i < before; i++) marks.Note(NumberOf(i));
        marks.KeepRoom(room);
        for (int i = before; i < total; i++) marks.Note(NumberOf(i));

        Assert.Equal(total, marks.Count);
        Assert.True(marks.AllHeld);
        Assert.Equal(Enumerable.Range(0, total).Select(NumberOf).Distinct().Order(), marks.Ascending().ToArray());
        marks.Note(1);
        Assert.Equal(total < 8192, marks.AllHeld);
    }
}
