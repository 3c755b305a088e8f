using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// A page of the menu that lists things a page of rows at a time (the player's levels, the sandbox's grounds and
/// saved battles): the rows are made anew whenever the page opens or turns; a derived page says what the rows are.
/// </summary>
public abstract class PagedList : Behaviour
{
    public Transform? rows;
    public GameObject? rowTemplate;
    public Text? folderText;
    public Text? pageText;
    public Button? next;
    public Button? prev;
    public int page;

    private readonly RowPager _pager = new();

    protected override void OnEnable() => Fill();

    public void NextPage()
    {
        page++;
        Fill();
    }

    public void PrevPage()
    {
        page--;
        Fill();
    }

    /// <summary>The rows to list, in order; the line under the list goes to <see cref="folderText"/>.</summary>
    protected abstract IReadOnlyList<ListRow> Rows();

    protected void Fill()
    {
        _pager.Page = page;
        var items = Rows();
        _pager.Fill(gameObject.Scene!, items, rows, rowTemplate, pageText, next, prev);
        page = _pager.Page;
    }
}
