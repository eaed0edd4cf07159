/*
 * Lets the player type a server address and connects to it. Show fills the empty fields from the
 * room manager, OnClickConnect passes them through TryRead, and a usable result is stored on the
 * manager before ConnectToMaster is called. Bad input leaves the dialog open with the reason in
 * its message text.
 */
using System.Globalization;
using Skirmish.Engine.UI;
using Skirmish.Game.Platform;
using Skirmish.Game.Screens;

namespace Skirmish.Game.Network.Screens;

/// <summary>The address of a self-hosted room server (a friend's hosted game, or a standalone server).</summary>
public class UIEnterNetworkAddress : UIBase
{
    public InputField? addressField;
    public InputField? portField;
    public Text? textMessage;

    public override void Awake()
    {
        base.Awake();
        if (portField != null)
            portField.contentType = InputField.ContentType.IntegerNumber;
    }

    public override void Show()
    {
        base.Show();
        var manager = SimpleRoomNetworkManager.Singleton;
        if (manager != null)
        {
            // Filled in just when empty, so what the player typed earlier survives closing and
            // reopening the dialog.
            if (addressField != null && addressField.text.Length == 0)
                addressField.text = manager.masterAddress;
            if (portField != null && portField.text.Length == 0)
                portField.text = manager.masterPort.ToString(CultureInfo.InvariantCulture);
        }
        SetMessage("");
        addressField?.ActivateInputField();
    }

    /// <summary>
    /// Reads "host" and "port" (a "host:port" in the address field wins); an empty port keeps
    /// the manager's. False with the reason when they can't be used.
    /// </summary>
    public static bool TryRead(string address, string port, int currentPort, out string host, out int portNumber, out string problem)
    {
        host = address.Trim();
        portNumber = currentPort;
        problem = "";
        // "myhost:7000" gives host "myhost" and port 7000, and the port field is not looked at. If
        // the parse fails, the text stays whole as the host and the port field decides.
        if (host.Contains(':') && Endpoint.TryParse(host, out string h, out int p))
        {
            host = h;
            portNumber = p;
        }
        else if (port.Trim().Length > 0)
        {
            // NumberStyles.None takes digits alone, so "+80" and "8 0" fail to parse, while "0"
            // and "65536" parse and fail the range. On false, portNumber may hold such a value and
            // must not be used.
            if (!int.TryParse(port.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out portNumber) || portNumber is < 1 or > 65535)
            {
                problem = "The port is a number from 1 to 65535.";
                return false;
            }
        }
        if (host.Length == 0)
        {
            problem = "Type the address the host gave you.";
            return false;
        }
        return true;
    }

    public void OnClickConnect()
    {
        var manager = SimpleRoomNetworkManager.Singleton;
        if (manager == null)
            return;
        if (!TryRead(addressField?.text ?? "", portField?.text ?? "", manager.masterPort, out string host, out int port, out string problem))
        {
            SetMessage(problem);
            return;
        }
        // Stored on the manager, so these values also prefill empty fields at the next Show.
        manager.masterAddress = host;
        manager.masterPort = port;
        Hide();
        manager.ConnectToMaster();
    }

    private void SetMessage(string message)
    {
        if (textMessage == null)
            return;
        textMessage.text = message;
    }
}
