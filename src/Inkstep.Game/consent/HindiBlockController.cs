using Inkstep.Engine.Objects;
using Inkstep.Engine.UI;

namespace Inkstep.Game.Consent;

/// The Hindi main text, which stands around the company name: a short name shares the first line with the
/// text, a long one gets a line of its own. The name itself is shown as written.
public sealed class HindiBlockController : Behaviour
{
    public const int LongNameLength = 12;

    public GameObject? shortCompanyNameBlock;
    public GameObject? longCompanyNameBlock;
    public Text? shortCompanyNameTextView;
    public Text? longCompanyNameTextView;

    public void SetCompanyName(string companyName)
    {
        var isLong = companyName.Length >= LongNameLength;
        shortCompanyNameBlock!.SetActive(!isLong);
        longCompanyNameBlock!.SetActive(isLong);
        (isLong ? longCompanyNameTextView : shortCompanyNameTextView)!.Value = companyName;
    }
}
