/*
 * Consent answers; IdfaManager stores their numbers, so existing values must not shift.
 */
namespace Velgor.IDFA;

public enum USER_CONSENT
{
    NotSubmitted = -1,
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}
