using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Steps a scrollbar by a third with the left and right arrows, wrapping round at the ends.</summary>
public sealed class ScrollButton : Behaviour
{
    public Scrollbar? _scrollbar;

    public void LeftFun()
    {
        if (_scrollbar == null) return;
        _scrollbar.Value = _scrollbar.Value < 0.9f ? _scrollbar.Value + 0.33f : 0f;
    }

    public void RightFun()
    {
        if (_scrollbar == null) return;
        _scrollbar.Value = _scrollbar.Value > 0.1f ? _scrollbar.Value - 0.33f : 1f;
    }
}
