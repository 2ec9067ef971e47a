namespace AnalyticsEvents;

/// <summary>The menu actions reported as analytics events, sent by these exact names.</summary>
public enum AnalyticsEvent
{
    about_us = 0,
    open_walkthrough = 1,
    open_how_to_play = 2,
    start_game = 3,
    start_new_game = 4,
    settings = 5,
}
