"""A desktop notification service for tests: owns org.freedesktop.Notifications on the session
bus of the environment, appends each Notify call to the file given as the first argument (one
JSON object a line) and prints "ready" once the name is owned."""
import json
import sys

import dbus
import dbus.service
from dbus.mainloop.glib import DBusGMainLoop
from gi.repository import GLib

NAME = "org.freedesktop.Notifications"


class Service(dbus.service.Object):
    def __init__(self, bus, journal):
        super().__init__(bus, "/org/freedesktop/Notifications")
        self.journal = journal
        self.last = 0

    @dbus.service.method(NAME, in_signature="susssasa{sv}i", out_signature="u")
    def Notify(self, app, replaces, icon, summary, body, actions, hints, timeout):
        self.last += 1
        with open(self.journal, "a", encoding="utf-8") as f:
            f.write(json.dumps({"app": str(app), "icon": str(icon), "summary": str(summary), "body": str(body)}) + "\n")
        return self.last

    @dbus.service.method(NAME, in_signature="", out_signature="as")
    def GetCapabilities(self):
        return ["body"]

    @dbus.service.method(NAME, in_signature="", out_signature="ssss")
    def GetServerInformation(self):
        return ("test", "tessera", "1", "1.2")


def main():
    DBusGMainLoop(set_as_default=True)
    bus = dbus.SessionBus()
    name = dbus.service.BusName(NAME, bus, do_not_queue=True)
    service = Service(bus, sys.argv[1])
    print("ready", flush=True)
    GLib.MainLoop().run()


if __name__ == "__main__":
    main()
