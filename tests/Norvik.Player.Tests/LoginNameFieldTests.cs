namespace Norvik.Player.Tests;

/// <summary>The sample's login window as a person uses it: a click into the name field, typing, Enter; selecting the old name to type over it.</summary>
[Collection(DevPorts.Collection)]
public sealed class LoginNameFieldTests() : TestFolder("norvik-login-name-")
{
    [Fact]
    public void A_name_typed_into_the_login_window_reaches_the_script_and_greets_the_player() =>
        PlayerProcess.InWindow(["--data", Documents], "Thornhold: opening the login window (content 1.0.1)", (player, output, window) =>
        {
            Thread.Sleep(500); // the window is drawn
            // The name field: design (175..575, 684..748), at half the design size. The press is held a
            // frame, as a person clicks.
            XDoTool.Click(window, 187, 358, heldMs: 80);
            Thread.Sleep(200);
            // The click put the caret inside the old name; End, then clear it, as fast as a held key
            // repeats: the last Backspace and the first letter often fall in one frame.
            XDoTool.Run("key", "--window", window, "End");
            XDoTool.Run("key", "--window", window, "--repeat", "12", "--delay", "5", "BackSpace");
            XDoTool.Run("type", "--window", window, "--delay", "40", "Ysolde Brave");
            Thread.Sleep(300);
            XDoTool.Run("key", "--window", window, "Return");

            PlayerOutput.ReadUntil(player, output, "LoginWindow: log in as Ysolde Brave");
            PlayerOutput.ReadUntil(player, output, "Net/Network: welcome Ysolde Brave: Welcome to the Thornhold, Ysolde Brave!");
        });

    [Theory]
    [InlineData("select all")]
    [InlineData("double click")]
    public void A_name_typed_over_the_selected_old_one_replaces_it(string selecting) =>
        PlayerProcess.InWindow(["--data", Documents], "Thornhold: opening the login window (content 1.0.1)", (player, output, window) =>
        {
            Thread.Sleep(500); // the window is drawn
            XDoTool.Click(window, 187, 358);
            if (selecting == "double click")
            {
                Thread.Sleep(100);
                XDoTool.Press();
            }
            else
            {
                // Ctrl held down over the A, as a person's fingers do.
                Thread.Sleep(200);
                XDoTool.Run("keydown", "--window", window, "ctrl");
                Thread.Sleep(60);
                XDoTool.Run("key", "--window", window, "a");
                Thread.Sleep(60);
                XDoTool.Run("keyup", "--window", window, "ctrl");
            }
            Thread.Sleep(200);
            XDoTool.Run("type", "--window", window, "--delay", "40", "Ilse");
            Thread.Sleep(300);
            XDoTool.Run("key", "--window", window, "Return");

            PlayerOutput.ReadUntil(player, output, "LoginWindow: log in as Ilse through the platform");
        });
}
