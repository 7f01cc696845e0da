/*
 * Checks that WardrobeMarks keeps visits and favourites through the load and save delegates it is
 * given, and that ItemFilter reads them. An in-memory Folder stands in for storage: each Marks()
 * call builds a new object over the same dictionary, so only saved text passes from one to the
 * next.
 */
using Gownery.Game.Data;
using Gownery.Game.Wardrobe;

namespace Gownery.Game.Tests.Wardrobe;

public class MarksTests
{
    private sealed class Folder
    {
        public readonly Dictionary<string, string> Files = [];
        /// <summary>
        /// A name not yet written loads as null, which is the state a first visit starts from.
        /// </summary>
        public WardrobeMarks Marks() => new(name => Files.GetValueOrDefault(name), (text, name) => Files[name] = text);
    }

    [Fact]
    public void New_means_listed_or_owned_since_the_last_visit_and_nothing_is_new_on_the_first()
    {
        var folder = new Folder();
        var first = folder.Marks();
        first.BeginVisit([1, 2, 3], [1]);
        Assert.Empty(first.New);

        var second = folder.Marks();
        second.BeginVisit([1, 2, 3, 4], [1, 3]);   // item 4 came with an update, item 3 was won
        Assert.Equal([3, 4], second.New.Order());

        var third = folder.Marks();
        // The lists equal those of the second visit, so New is empty only if that visit saved
        // them.
        third.BeginVisit([1, 2, 3, 4], [1, 3]);
        Assert.Empty(third.New);
    }

    [Fact]
    public void Favourites_are_kept_across_visits_a_damaged_entry_is_skipped_and_the_filters_follow_them()
    {
        var folder = new Folder();
        var marks = folder.Marks();
        Assert.True(marks.ToggleFavourite(7));
        Assert.True(marks.ToggleFavourite(9));
        Assert.False(marks.ToggleFavourite(9));
        Assert.Equal([7], folder.Marks().Favourites);

        folder.Files[WardrobeMarks.FavouritesFile] = "7,x,12";
        var again = folder.Marks();
        Assert.Equal([7, 12], again.Favourites.Order());

        // Item 7 is in the favourites just read and item 8 is not; no visit was begun on these
        // marks, so the New filter hides even the owned item.
        ItemTable owned = new() { index = 7, m_isBuy = 1 }, unowned = new() { index = 8 };
        var cases = new (ItemFilter Filter, ItemTable Item, bool Shown)[]
        {
            (ItemFilter.All, unowned, true), (ItemFilter.Owned, owned, true), (ItemFilter.Owned, unowned, false),
            (ItemFilter.NotOwned, unowned, true), (ItemFilter.Favourites, owned, true), (ItemFilter.Favourites, unowned, false),
            (ItemFilter.New, owned, false),
        };
        foreach (var (filter, item, shown) in cases) Assert.True(shown == filter.Shows(item, again), $"{filter} on item {item.index}");
    }
}
