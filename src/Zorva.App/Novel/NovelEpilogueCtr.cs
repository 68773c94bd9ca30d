namespace Zorva.App.Novel;

/// <summary>The epilogue offer of a chapter's last row; its description is shown as sent.</summary>
public sealed class NovelEpilogueCtr : NovelOfferCtr
{
    protected override bool NamesInDescription => false;
}
