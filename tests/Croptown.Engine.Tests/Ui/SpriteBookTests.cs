/*
 * Checks that a SpriteBook queues a picture for the backend when its name is new or its picture
 * changes. Take plays the backend: it drains the queue and returns the names in the order they
 * came.
 */
namespace Croptown.Engine.Tests.Ui;

public class SpriteBookTests
{
    private static readonly VectorPicture Dot = new(SpriteShape.Circle(new(0.5f, 0.5f), 0.4f, Colour.White));

    private static List<string> Take(SpriteBook book)
    {
        var made = new List<string>();
        book.TakePending((name, _) => made.Add(name));
        return made;
    }

    [Fact]
    public void A_backend_makes_each_picture_once_and_again_only_when_it_is_replaced()
    {
        var book = SpriteBook.Of(new World());
        book.Add("coin", Dot);
        book.Add("lock", Dot);
        book.Add("coin", Dot);   // the same picture again: nothing new to make
        Assert.Equal(new[] { "coin", "lock" }, Take(book));
        Assert.False(book.HasPending);
        Assert.Empty(Take(book));

        book.Add("coin", Dot);
        Assert.Empty(Take(book));
        // A different picture under a known name is queued again but replaces the old entry, so
        // Count stays 2.
        var bigger = new VectorPicture(SpriteShape.Circle(new(0.5f, 0.5f), 0.5f, Colour.White));
        book.Add("coin", bigger);
        Assert.Equal(new[] { "coin" }, Take(book));
        Assert.Equal(2, book.Count);
        Assert.True(book.Contains("lock"));
        Assert.False(book.Contains("star"));
        Assert.False(book.Contains(null));
    }

    [Fact]
    public void A_picture_needs_a_name_and_a_way_to_draw_it()
    {
        var book = SpriteBook.Of(new World());
        // ThrowsAny also accepts types derived from ArgumentException, while Throws wants the
        // exact type. The count shows that a refused Add leaves no entry behind.
        Assert.ThrowsAny<ArgumentException>(() => book.Add("", Dot));
        Assert.Throws<ArgumentNullException>(() => book.Add("coin", null!));
        Assert.Equal(0, book.Count);
    }
}
