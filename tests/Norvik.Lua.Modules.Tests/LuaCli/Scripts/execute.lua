-- os.execute's results, and output order around a command that writes too.
io.write("start\n")
io.stdout:flush()
print(os.execute("exit 0"))
print(os.execute("exit 7"))
print(os.execute("kill -9 $$"))
print(os.execute())
print(os.execute("echo from shell"))
io.write("end\n")
