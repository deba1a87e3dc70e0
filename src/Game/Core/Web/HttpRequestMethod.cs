/*
 * Selects how WebRequest builds its call; NONE logs an error instead.
 */
namespace Game.Core.Web;

public enum HttpRequestMethod
{
    NONE = 0,
    GET = 1,
    POST = 2,
    PUT = 3,
    DELETE = 4,
}
