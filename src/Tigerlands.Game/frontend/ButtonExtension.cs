using Tigerlands.Engine;

namespace Tigerlands.Game;

/// <summary>Attaches click actions to interface buttons, with or without a value bound at the time of adding.</summary>
public static class ButtonExtension
{
    public static void AddEventListener(Button button, Action onClick) => button.OnClick.AddListener(onClick);

    public static void AddEventListener<T>(Button button, T param, Action<T> onClick) => button.OnClick.AddListener(() => onClick(param));
}
