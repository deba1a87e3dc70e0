/*
 * Wraps one value as data, fit for a reply envelope's content.
 */
namespace Game.Core.Web;

public class BoolResponse
{
    public bool data;
}

public class IntResponse
{
    public int data;
}

public class FloatResponse
{
    public float data;
}

public class StringResponse
{
    public string data = "";
}
