namespace Korvessa.Game;

/// <summary>Asks for the notifications to be planned again.</summary>
public delegate void RefreshPushNotificationDelegate();
