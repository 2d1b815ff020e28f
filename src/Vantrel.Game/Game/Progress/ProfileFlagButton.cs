using Vantrel.Engine.Core;

namespace Vantrel.Game.Progress;

/// <summary>One country button of the flag selection dialog: its click picks country <see cref="no"/>.</summary>
public class ProfileFlagButton : Behaviour
{
    public ProfileScript? profile;
    public int no;

    public void ClickFlag() => profile?.ClickSelectNationalFlag(no);
}
