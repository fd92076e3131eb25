using Ferrox.Platform.UI;

namespace Ferrox;

/// <summary>The text labels of one page, in the order the page's code fills them.</summary>
public class PageFields
{
    public Label[] fields = [];
}
